/*
 * Keeps the list of enabled solvers and runs each one in PostLateUpdate, in the order they were
 * added.
 */
namespace Engine.Animation.IK;

/// <summary>Runs the solvers each frame after the animators and the late-update hooks, before drawing.</summary>
internal sealed class IKSystem : EngineSystem
{
    internal interface ISolver
    {
        void SolveFrame();
    }

    readonly List<ISolver> solvers = new();
    ISolver[] pass = Array.Empty<ISolver>();

    internal static IKSystem Current => Runtime.GetOrAddSystem<IKSystem>();

    internal static IKSystem? Find() => Runtime.GetSystem<IKSystem>();

    public void Add(ISolver solver) => solvers.Add(solver);

    public void Remove(ISolver solver) => solvers.Remove(solver);

    public override void PostLateUpdate()
    {
        // Works on a copy, so solvers may add or remove themselves meanwhile; one added now first
        // runs next frame.
        int n = solvers.Count;
        if (pass.Length < n) pass = new ISolver[Math.Max(n, pass.Length * 2)];
        solvers.CopyTo(pass);
        for (int i = 0; i < n; i++)
        {
            // One failing solver is logged and the rest still run.
            try { pass[i].SolveFrame(); }
            catch (Exception e) { EngineLog.LogException(e, pass[i] as EngineObject); }
        }
        // Drops the references so the buffer does not keep removed solvers alive.
        Array.Clear(pass, 0, n);
    }

    public override void Shutdown() => solvers.Clear();
}

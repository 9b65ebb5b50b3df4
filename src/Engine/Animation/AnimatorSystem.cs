namespace Engine.Animation;

/// <summary>Evaluates animators and clip players after the frame's update hooks and routines, before the late-update hooks.</summary>
internal sealed class AnimatorSystem : EngineSystem
{
    readonly List<IAnimated> players = new();
    IAnimated[] pass = Array.Empty<IAnimated>();

    internal interface IAnimated
    {
        void FrameUpdate();
    }

    internal static AnimatorSystem Current => Runtime.GetOrAddSystem<AnimatorSystem>();

    internal static AnimatorSystem? Find() => Runtime.GetSystem<AnimatorSystem>();

    public void Add(IAnimated player) => players.Add(player);

    public void Remove(IAnimated player) => players.Remove(player);

    public override void PostUpdate()
    {
        int n = players.Count;
        // A copy, so a handler that disables or adds an animator does not disturb this pass.
        if (pass.Length < n) pass = new IAnimated[Math.Max(n, pass.Length * 2)];
        players.CopyTo(pass);
        for (int i = 0; i < n; i++)
        {
            try { pass[i].FrameUpdate(); }
            catch (Exception e) { EngineLog.LogException(e, pass[i] as EngineObject); }
        }
        Array.Clear(pass, 0, n);
    }

    public override void Shutdown() => players.Clear();
}

namespace Engine;

/// <summary>Draws every enabled camera in depth order, then the debug shapes (see <see cref="RenderOrder"/>).</summary>
public sealed class RenderSystem : EngineSystem
{
    public override int Order => RenderOrder.Scene;

    public override void Render() => Renderer3D.RenderFrame();

    public override void EndOfFrame()
    {
        RenderPipeline.RaiseEndFrame();
        RenderResources.SweepDestroyed();
    }

    public override void Shutdown() => RenderResources.ReleaseAll();
}

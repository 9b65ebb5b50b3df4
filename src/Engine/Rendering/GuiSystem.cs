namespace Engine;

/// <summary>Runs the OnGUI hooks once per drawn frame, over the scene and the UI.</summary>
public sealed class GuiSystem : EngineSystem
{
    public override int Order => RenderOrder.Gui;

    public override void Render() => Runtime.RunGuiHooks();
}

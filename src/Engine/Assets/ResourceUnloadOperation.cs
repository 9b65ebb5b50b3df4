namespace Engine;

/// <summary>
/// The unloading of unused assets: it frees the GPU copies of destroyed meshes and textures at the end of the frame
/// it was asked in and is done from the next frame on. A routine waits for it by yielding it.
/// </summary>
public sealed class ResourceUnloadOperation : ICustomWait
{
    readonly int askedInFrame;

    internal ResourceUnloadOperation()
    {
        askedInFrame = Time.frameCount;
        Runtime.FrameEnded += Unload;
    }

    void Unload()
    {
        Runtime.FrameEnded -= Unload;
        if (RenderResources.GpuReady) RenderResources.SweepDestroyed(now: true);
        unloaded = true;
    }

    bool unloaded;

    public bool isDone => unloaded && Time.frameCount > askedInFrame;

    public bool KeepWaiting => !isDone;
}

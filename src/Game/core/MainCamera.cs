using Engine;

namespace Keldra.Core;

/// <summary>Marks the scene's main camera; the first marker wins and later ones remove themselves.</summary>
public sealed class MainCamera : Behaviour
{
    // Destroyed objects compare equal to null, so both read as absent once their object is gone.
    static MainCamera? instance;
    static Engine.Camera? cam;

    static MainCamera() => Runtime.RegisterReset(static () =>
    {
        instance = null;
        cam = null;
    });

    /// <summary>The marked camera; a <see cref="MainCamera"/> must exist in the loaded scenes.</summary>
    public static Engine.Camera Camera
    {
        get
        {
            if (instance == null)
            {
                instance = FindFirstObjectByType<MainCamera>();
                cam = null;
            }
            if (instance == null) throw new InvalidOperationException("No MainCamera in the loaded scenes");
            if (cam == null) cam = instance!.GetComponent<Engine.Camera>();
            return cam!;
        }
    }

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            Destroy(this);
            return;
        }
        instance = this;
    }
}

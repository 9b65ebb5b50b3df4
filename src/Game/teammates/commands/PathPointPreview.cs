using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Navigation;

/// <summary>
/// The floor marker of point and path commands: follows the camera's aim, bright and full-size where a teammate
/// can walk, dimmed and smaller elsewhere. One ray and one mesh sample per call.
/// </summary>
public class PathPointPreview : Behaviour
{
    public const float maxCheckDistance = 10f;
    public const string animatorStateName = "State";

    public Animator? animator;
    public MeshRenderer? meshRenderer;
    public Material? availableMaterial;
    public Material? unavailableMaterial;
    public Vector3 availableSize = new(0.5f, 0.5f, 0.5f);
    public Vector3 unavailableSize = new(0.425f, 0.425f, 0.425f);
    [NonSerializedField] public Transform? cam;
    bool isInAvailablePosition;

    public bool IsInAvailablePosition
    {
        get => isInAvailablePosition;
        set => SetIsInAvailablePosition(value);
    }

    /// <summary>Leaves its parent, so the marker stays where it is put.</summary>
    public void Init() => transform.SetParent(null, true);

    public void Process()
    {
        if (cam == null) cam = Camera.main?.transform;
        if (cam == null) return;
        var forward = cam.forward;
        float length = forward.Length();
        var direction = length > 1e-5f ? forward / length : Vector3.Zero;
        if (Physics.Raycast(cam.position, direction, out var hit, maxCheckDistance, Physics.DefaultRaycastLayers))
        {
            SetEnabled(true);
            transform.position = hit.point;
            SetIsInAvailablePosition(IsPositionAvailable(hit.point));
        }
        else
        {
            SetEnabled(false);
            SetIsInAvailablePosition(false);
        }
    }

    public void SetEnabled(bool value)
    {
        if (gameObject.activeSelf != value) gameObject.SetActive(value);
    }

    public void SetIsInAvailablePosition(bool value)
    {
        isInAvailablePosition = value;
        if (meshRenderer != null) meshRenderer.sharedMaterial = value ? availableMaterial : unavailableMaterial;
        transform.localScale = value ? availableSize : unavailableSize;
        if (animator != null) animator.SetInteger(animatorStateName, value ? 1 : 0);
    }

    public bool IsPositionAvailable(Vector3 point) => NavMesh.SamplePosition(point, out _, 0.1f, NavMesh.AllAreas);
}

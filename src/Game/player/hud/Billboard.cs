/*
 * Each frame points the object's forward axis at the main camera, looking the camera up again
 * while there is none.
 */
using System.Numerics;
using Engine;

/// <summary>Keeps its object facing the main camera, optionally turning about the vertical only.</summary>
public class Billboard : Behaviour
{
    public bool yAxisOnly;
    public Camera? mainCamera;

    protected override void Start() => mainCamera = Camera.main;

    protected override void Update()
    {
        if (mainCamera == null)
        {
            mainCamera = Camera.main;
            return;
        }
        var toCamera = mainCamera.transform.position - transform.position;
        if (yAxisOnly) toCamera.Y = 0f;
        // Too short to normalise, for instance with the camera straight above in yAxisOnly mode;
        // the last rotation stays.
        if (toCamera.LengthSquared() < 1e-10f) return;
        transform.rotation = QuaternionUtil.LookRotation(Vector3.Normalize(toCamera), Vector3.UnitY);
    }
}

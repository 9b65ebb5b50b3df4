using System.Numerics;
using Engine;
using Keldra.Core;

/// <summary>The roster of teammates, in its least form: spawn points and warping a teammate to one.</summary>
public class TeammateController : AbstractSingleton<TeammateController>
{
    public List<Transform> teammatesSpawnPoints = new();

    /// <summary>Warps the teammate to the point, turned on the horizontal plane to face the player.</summary>
    public void PlaceTeammateToPoint(Teammate teammate, Transform point)
    {
        var rotation = point.rotation;
        var player = PlayerComponentHandler.Instance;
        if (player)
        {
            var look = player!.transform.position - point.position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-10f) rotation = QuaternionUtil.LookRotation(look);
        }
        teammate.Warp(point.position, rotation);
    }
}

/*
 * Builds the scene that the jump and flight tests share: a floor on the "Ground" layer and a
 * player with a body, a capsule, a ground check point, a camera and both abilities. Derived tests
 * call Floor and BuildPlayer first, because the protected fields stay null until then. After that
 * they work the "Jump" button with Press, Tap and Release and let time pass with RunSeconds.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.UI;

namespace Game.Tests.Player;

/// <summary>A capsule body on a floor of the "Ground" layer, with the jump and fly abilities as the player has them.</summary>
public abstract class JumpRigFixture : GameFixture
{
    protected GameObject Player = null!;
    protected Rigidbody Body = null!;
    protected JumpAbility Jump = null!;
    protected FlyAbility Fly = null!;
    protected Transform Eye = null!;

    protected static GameObject Floor(Vector3 topCentre, Vector3 size)
    {
        var floor = new GameObject("Floor") { layer = LayerMask.GetOrAddLayer("Ground") };
        // Lowers the box by half its height so that its upper face lies at topCentre.
        floor.transform.position = topCentre - new Vector3(0f, size.Y / 2, 0f);
        floor.AddComponent<BoxCollider>().size = size;
        return floor;
    }

    protected void BuildPlayer(Vector3 feet, bool withCheckPoint = true, bool canFly = true)
    {
        Player = new GameObject("Player");
        // Keeps the abilities from running until their references are set; the last line of the
        // method switches the player on.
        Player.SetActive(false);
        Player.transform.position = feet;
        Body = Player.AddComponent<Rigidbody>();
        Body.mass = 1f;
        Body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = Player.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var check = new GameObject("GroundCheck");
        check.transform.SetParent(Player.transform, false);
        // 5 cm above the feet, so the point does not start inside the floor.
        check.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        var eye = new GameObject("Main Camera");
        eye.transform.SetParent(Player.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        Eye = eye.transform;
        Jump = Player.AddComponent<JumpAbility>();
        Jump.jumpSettingContainer = Resources.Load<JumpSettingContainer>(JumpSettingContainer.ResourcePath);
        Jump.groundCheckPoint = withCheckPoint ? check.transform : null;
        Jump.groundLayer = LayerMask.GetMask("Ground");
        Jump.mainCamera = eye.AddComponent<Engine.Camera>();
        Jump.rigidbody = Body;
        Fly = Player.AddComponent<FlyAbility>();
        Fly.groundChecker = check.transform;
        Fly.flyDirector = eye.transform;
        Fly.SetActiveState(canFly);
        Player.SetActive(true);
    }

    protected float Feet => Player.transform.position.Y;

    protected void Press() => InputManager.SetButtonDown("Jump");

    protected void Tap()
    {
        Press();
        // Without this frame the button would be released before its down state could be read.
        Runtime.Frames(1);
        Release();
    }

    protected void Release() => InputManager.SetButtonUp("Jump");

    /// <summary>
    /// The frame count follows the current clock, so a test that changes Clock.FrameSeconds must do
    /// so before calling this.
    /// </summary>
    protected void RunSeconds(double seconds) => Runtime.Frames((int)Math.Round(seconds / Clock.FrameSeconds));
}

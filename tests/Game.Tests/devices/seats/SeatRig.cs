/*
 * Builds the chair, the first-person player and the rival sitter that the seat tests share. Chair
 * returns the seat component, from which tests reach the chair through its parent, and Player
 * returns the sitting ability with its walker and camera wired.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Seats;

/// <summary>A chair (a body with a seat child) and a first-person player, built as the scenes build them.</summary>
static class SeatRig
{
    public static SitdownInterface Chair(Vector3 position, bool dynamic = true, string name = "Chair")
    {
        var chair = new GameObject(name);
        chair.transform.position = position;
        chair.AddComponent<BuildingPart>();
        var box = chair.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 0.5f, 0.5f);
        // Half the box's height, so its underside lies at the chair's origin and its top at 0.5,
        // where the sit point goes.
        box.center = new Vector3(0f, 0.25f, 0f);
        // Without a body the chair is static, and a sitter gets no joint to it.
        if (dynamic) chair.AddComponent<Rigidbody>().mass = 5f;
        var seatObject = new GameObject("Seat");
        seatObject.transform.SetParent(chair.transform, false);
        var sitPoint = new GameObject("SitPoint");
        sitPoint.transform.SetParent(seatObject.transform, false);
        sitPoint.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        var seat = seatObject.AddComponent<SitdownInterface>();
        seat.sitPoint = sitPoint.transform;
        seat.parent = chair.transform;
        return seat;
    }

    public static SitdownAbility Player(Vector3 feet)
    {
        var go = new GameObject("Player");
        // Kept inactive until the ability, walker and camera refer to each other, so none of them
        // wakes half wired.
        go.SetActive(false);
        go.transform.position = feet;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.8f;
        // Half of the 1.8 height, which puts the object's origin at the feet.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var walker = go.AddComponent<RigidbodyCharacter>();
        walker.rigidbody = body;
        walker.capsule = capsule;
        var eye = new GameObject("Main Camera");
        eye.transform.SetParent(go.transform, false);
        eye.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        var rig = go.AddComponent<Demo_FirstPersonCamera>();
        rig.m_Camera = eye.AddComponent<Engine.Camera>();
        rig.m_LockCursor = false;
        var ability = go.AddComponent<SitdownAbility>();
        ability.character = walker;
        ability.cameraController = rig;
        // Seat settings are matched by this name, so a test's settings entry must also say
        // "Player".
        ability.characterName = "Player";
        go.SetActive(true);
        return ability;
    }

    /// <summary>Someone else on a seat.</summary>
    public sealed class Stranger(string name = "Stranger") : ISitter
    {
        readonly Transform self = new GameObject(name).transform;
        public int forced;
        public Transform sitter => self;
        /// <summary>
        /// Only counts the demand and does not leave the seat.
        /// </summary>
        public void ForceStandUp() => forced++;
    }
}

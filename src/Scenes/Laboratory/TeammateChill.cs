using System.Numerics;
using Engine;
using Engine.Animation;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// A teammate template's chill-zone behaviours: one per kind of chill spot, each with its sitting or standing clips,
/// and the phone the sofa's clips take out.
/// </summary>
public static class TeammateChill
{
    /// <summary>Above the idle wandering, below the commands the player gives.</summary>
    public const int Priority = 2;
    public const float TileDuration = 90f;

    /// <summary>The command id of each kind of spot and the name its clips share.</summary>
    public static readonly IReadOnlyList<(string command, string clips)> Kinds = new[]
    {
        ("ChillSofa", "Chill_Sofa"), ("ChillArcade", "Chill_Arcade"), ("ChillLaptop", "Chill_Laptop"),
    };

    /// <summary>Adds the behaviours to the template's root, wired to its parts by <paramref name="wire"/>; the phone goes into the right hand.</summary>
    public static List<TB_ChillZoneBehaviour> Add(GameObject root, Transform rightHand, Action<TB_Animation> wire)
    {
        var phone = AddPhone(rightHand);
        var added = new List<TB_ChillZoneBehaviour>();
        foreach (var (command, name) in Kinds)
        {
            var chill = root.AddComponent<TB_ChillZoneBehaviour>();
            chill.layer = 0;
            chill._priority = Priority;
            chill.commandID = command;
            chill.tileDuration = TileDuration;
            wire(chill);
            chill.startClips = Clips(name + "_Start");
            chill.tileClip = AnimationContent.LoadClip(name);
            chill.endClips = Clips(name + "_End");
            if (command == "ChillSofa")
            {
                chill.itemsInHands = new[] { phone };
                chill.zoneItems = new[]
                {
                    new TB_ChillZoneBehaviour.ItemActivationData { item = phone, state = true, animationEvent = "PhoneOn" },
                    new TB_ChillZoneBehaviour.ItemActivationData { item = phone, state = false, animationEvent = "PhoneOff" },
                };
            }
            added.Add(chill);
        }
        return added;
    }

    /// <summary>
    /// The phone a lounging teammate looks at, held in the right palm with its screen to the face; it starts
    /// switched off, so the ragdoll, which hides the model's shapes as it is made, leaves its renderers alone.
    /// </summary>
    public static GameObject AddPhone(Transform rightHand)
    {
        var phone = new GameObject("Phone");
        phone.transform.SetParent(rightHand, false);
        phone.transform.localPosition = new Vector3(-0.035f, -0.075f, 0.02f);
        var body = Primitives.Create(PrimitiveType.Cube, new Color(0.12f, 0.12f, 0.14f), "Phone Body");
        body.transform.SetParent(phone.transform, false);
        body.transform.localScale = new Vector3(0.012f, 0.13f, 0.065f);
        var screen = Primitives.Create(PrimitiveType.Cube, new Color(0.45f, 0.75f, 1f), "Phone Screen");
        screen.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(new Color(0.45f, 0.75f, 1f), MaterialShader.Unlit) { name = "Phone Screen" };
        screen.transform.SetParent(phone.transform, false);
        screen.transform.localPosition = new Vector3(-0.007f, 0f, 0f);
        screen.transform.localScale = new Vector3(0.003f, 0.115f, 0.055f);
        phone.SetActive(false);
        return phone;
    }

    static List<AnimationClip> Clips(string name) => AnimationContent.LoadClip(name) is { } clip ? new() { clip } : new();
}

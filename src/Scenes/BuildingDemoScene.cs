using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Navigation;
using Engine.UI;
using Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

namespace Quabo.Scenes;

/// <summary>
/// The lit room seen from above with the building package at work: E places the part the wheel chose, V turns it,
/// R removes and T moves placed parts, F switches the device under the mouse; a left click confirms and a right click cancels.
/// </summary>
public static class BuildingDemoScene
{
    public static readonly SceneDefinition Definition = new("building-demo", Build);

    /// <summary>Where the raised camera stands and what it looks at; scripted sessions aim through it.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 18f, -3f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 0.2f);

    public static void Build(Scene scene)
    {
        var camera = LabScene.BuildShell(CameraPosition, CameraTarget);
        // The room's floor is level ground, as the laboratory's is: walls and floors may stand on it.
        var floor = GameObject.Find("Floor");
        if (floor != null) floor.layer = LayerMask.GetOrAddLayer("Ground");

        // Experiment zones belong to experiment runs, which the demo has none of.
        Building.PartTemplateBuilder.CreateManager().m_BuildingPartReferences.RemoveAll(p => p != null && p.GetComponent<ExperimentZone>() != null);

        var placer = camera.gameObject.AddComponent<BuildingPlacer>();
        var aim = placer.m_RaycastSettings;
        aim.m_Camera = camera;
        aim.m_ViewType = BuildingPlacer.RaycastType.TOP_DOWN_VIEW;
        // The far corners of the floor lie about 19 m from the camera: every spot and every socket is in reach.
        aim.m_Distance = 30f;
        aim.m_LayerMask = (1 << 0) | (1 << LayerMask.GetOrAddLayer("Ground"));
        placer.m_SnappingSettings.m_Type = BuildingPlacer.DetectionType.OVERLAP;
        placer.m_SnappingSettings.m_MaxAngle = 20f;
        var audio = camera.gameObject.AddComponent<AudioSource>();
        placer.m_AudioSettings.m_AudioSource = audio;
        placer.m_AudioSettings.m_PlacingAudioClips = [BuildingSounds.Place];
        placer.m_AudioSettings.m_DestroyAudioClips = [BuildingSounds.Destroy];
        placer.m_AudioSettings.m_EditingAudioClips = [BuildingSounds.Edit];

        Building.WireSetup.Add(placer, camera.transform);

        // Slot markers light while a mountable part is held; restored slots and items find each other.
        new GameObject(nameof(HighlightMountingSlots)).AddComponent<HighlightMountingSlots>().buildingPlacer = placer;
        new GameObject(nameof(MountablesMatcher)).AddComponent<MountablesMatcher>().Init();

        var input = camera.gameObject.AddComponent<StandaloneInputHandler>();
        input.m_InputSettings.m_BlockWhenCursorOverUI = true;

        camera.gameObject.AddComponent<SwitchUnderMouse>().view = camera;
        AddKeyHelp();

        // What stood on a removed part gives way, assemblies come apart once placed, the walkable mesh follows the
        // building, and one square of the floor is kept clear.
        var navigation = new GameObject("NavMesh").AddComponent<NavMeshSurface>();
        navigation.buildOnStart = true;
        Building.BuildingRules.AddManagers(navigation);
        Building.BuildingRules.AddRestrictedZones((RestrictedZoneMin, RestrictedZoneMax));
    }

    /// <summary>Corners of the floor's no-build square; scripted sessions aim into it.</summary>
    public static readonly Vector3 RestrictedZoneMin = new(3f, 0f, 3f);
    public static readonly Vector3 RestrictedZoneMax = new(6f, 0f, 6f);

    static void AddKeyHelp()
    {
        var canvas = new GameObject("Key Help");
        canvas.AddComponent<Canvas>();
        var rect = UiRect.Create("Keys", canvas.transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(900f, 28f), new Vector2(12f, -10f));
        rect.pivot = new Vector2(0f, 1f);
        var text = rect.gameObject.AddComponent<Text>();
        text.text = "E place · wheel choose part · V turn 45° · R remove · T move · F switch · left click confirm · right click cancel";
        text.fontSize = 18;
        text.alignment = TextAnchor.UpperLeft;
        text.color = new Color(0.08f, 0.08f, 0.1f);
        // A help line must never swallow the clicks meant for the floor below it.
        text.raycastTarget = false;
    }
}

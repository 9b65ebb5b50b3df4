using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Trellmark.Features.Runtime.Buildings.Placer.InputHandler;

namespace Quabo.Scenes;

/// <summary>
/// The lit room seen from above with the building package at work: E places the part the wheel chose, V turns it,
/// R removes and T moves placed parts; a left click confirms and a right click cancels.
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

        Building.PartTemplateBuilder.CreateManager();

        var placer = camera.gameObject.AddComponent<BuildingPlacer>();
        var aim = placer.m_RaycastSettings;
        aim.m_Camera = camera;
        aim.m_ViewType = BuildingPlacer.RaycastType.TOP_DOWN_VIEW;
        // The far corners of the floor lie about 19 m from the camera: every spot and every socket is in reach.
        aim.m_Distance = 30f;
        placer.m_SnappingSettings.m_Type = BuildingPlacer.DetectionType.OVERLAP;
        placer.m_SnappingSettings.m_MaxAngle = 20f;
        var audio = camera.gameObject.AddComponent<AudioSource>();
        placer.m_AudioSettings.m_AudioSource = audio;
        placer.m_AudioSettings.m_PlacingAudioClips = [BuildingSounds.Place];
        placer.m_AudioSettings.m_DestroyAudioClips = [BuildingSounds.Destroy];
        placer.m_AudioSettings.m_EditingAudioClips = [BuildingSounds.Edit];

        // Slot markers light while a mountable part is held; restored slots and items find each other.
        new GameObject(nameof(HighlightMountingSlots)).AddComponent<HighlightMountingSlots>().buildingPlacer = placer;
        new GameObject(nameof(MountablesMatcher)).AddComponent<MountablesMatcher>().Init();

        var input = camera.gameObject.AddComponent<StandaloneInputHandler>();
        input.m_InputSettings.m_BlockWhenCursorOverUI = true;

        AddKeyHelp();
    }

    static void AddKeyHelp()
    {
        var canvas = new GameObject("Key Help");
        canvas.AddComponent<Canvas>();
        var rect = UiRect.Create("Keys", canvas.transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(900f, 28f), new Vector2(12f, -10f));
        rect.pivot = new Vector2(0f, 1f);
        var text = rect.gameObject.AddComponent<Text>();
        text.text = "E place · wheel choose part · V turn 45° · R remove · T move · left click confirm · right click cancel";
        text.fontSize = 18;
        text.alignment = TextAnchor.UpperLeft;
        text.color = new Color(0.08f, 0.08f, 0.1f);
        // A help line must never swallow the clicks meant for the floor below it.
        text.raycastTarget = false;
    }
}

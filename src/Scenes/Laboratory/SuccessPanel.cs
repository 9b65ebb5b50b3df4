/*
 * Builds the purchase panel's template in code and hands out its PanelSuccessPurchased component.
 * Template registers Build under TemplatePath when no template is there yet, then loads that path.
 * Build lays out the picture, texts and tap area, fills the component's fields and attaches the
 * animator made by Controller. From then on the clips drive the panel: their end events name
 * methods of PanelSuccessPurchased, and the Hide trigger leads to the last state.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The template of the "Purchased!" panel: the item's picture and name, the point reward icons fly from at the
/// picture, and a tap area over the whole panel. It fades in over 0.4 s, stays 2.5 s and fades out over 0.3 s.
/// </summary>
public static class SuccessPanel
{
    public const string TemplatePath = "PanelSuccessPurchased";
    /// <summary>
    /// Each length sets its clip's duration, the end of its alpha curve and the time of its event,
    /// so changing one here keeps the three in step.
    /// </summary>
    public const float ShowSeconds = 0.4f, IdleSeconds = 2.5f, HideSeconds = 0.3f;

    /// <summary>
    /// The HasTemplate check keeps later calls from registering the path again. Both null-forgiving
    /// marks rely on Build having been registered under this path and adding the component.
    /// </summary>
    public static PanelSuccessPurchased Template()
    {
        if (!Resources.HasTemplate(TemplatePath)) Resources.RegisterTemplate(TemplatePath, Build);
        return Resources.LoadTemplate(TemplatePath)!.GetComponent<PanelSuccessPurchased>()!;
    }

    static GameObject Build()
    {
        var rt = UiRect.Create(TemplatePath, null, new Vector2(420, 360), Vector2.Zero);
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.gameObject.AddComponent<Image>().color = new Color(0.08f, 0.10f, 0.14f, 0.94f);
        var panel = rt.gameObject.AddComponent<PanelSuccessPurchased>();

        var title = Text("Title", rt, new Vector2(380, 50), new Vector2(0, 135), 32);
        title.text = "Purchased!";
        var localized = title.gameObject.AddComponent<Quabo.Scenes.BuildingControls.LocalizedLabel>();
        localized.key = "ui/purchase_success";
        localized.fallback = "Purchased!";
        var icon = UiRect.Create("Icon", rt, new Vector2(160, 160), new Vector2(0, 15));
        panel.image = icon.gameObject.AddComponent<Image>();
        panel.image.preserveAspect = true;
        panel.startFlyPoint = icon;
        panel.nameItemText = Text("Name", rt, new Vector2(380, 50), new Vector2(0, -120), 26);

        // Over everything else, so a tap anywhere on the panel ends it.
        var tap = UiRect.Stretch("SuccessPanelTap", rt);
        // Fully transparent, yet still a raycast target, which gives the Button an area to receive
        // taps.
        tap.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        tap.gameObject.AddComponent<Button>();

        var animator = rt.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        panel.anim = animator;
        return rt.gameObject;
    }

    static Text Text(string name, Transform parent, Vector2 size, Vector2 position, int fontSize)
    {
        var text = UiRect.Create(name, parent, size, position).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// With no trigger raised earlier, Show runs from 0 to 0.4 s, Idle to 2.9 s and Hide to 3.2 s,
    /// leaving aside what the event methods do.
    /// </summary>
    static AnimatorControllerAsset Controller()
    {
        var show = new AnimationClip("SuccessShow", ShowSeconds);
        show.SetCurve("", "alpha", AnimationCurve.Linear(0, 0, ShowSeconds, 1));
        show.AddEvent(new AnimationEvent(ShowSeconds, nameof(PanelSuccessPurchased.TriggerShown)));
        var idle = new AnimationClip("SuccessIdle", IdleSeconds);
        idle.SetCurve("", "alpha", AnimationCurve.Constant(0, IdleSeconds, 1));
        idle.AddEvent(new AnimationEvent(IdleSeconds, nameof(PanelSuccessPurchased.PlayHide)));
        var hide = new AnimationClip("SuccessHide", HideSeconds);
        hide.SetCurve("", "alpha", AnimationCurve.Linear(0, 1, HideSeconds, 0));
        hide.AddEvent(new AnimationEvent(HideSeconds, nameof(PanelSuccessPurchased.TriggerHidden)));

        var asset = new AnimatorControllerAsset("PanelSuccessPurchased");
        foreach (var clip in new[] { show, idle, hide }) asset.AddClip(clip);
        asset.AddParameter(PanelSuccessPurchased.HideTrigger, AnimatorControllerParameterType.Trigger);
        var layer = asset.AddLayer("Base Layer");
        // Exit time moves Show on to Idle without a condition, and the zero blend starts Idle at
        // the alpha of 1 that Show ended on.
        layer.AddState("Show", show.name).AddTransition("Idle", 0f).hasExitTime = true;
        layer.AddState("Idle", idle.name).loop = false;
        layer.FindState("Show")!.loop = false;
        layer.AddState("Hide", hide.name).loop = false;
        // Starting from any state, Hide can also cut the fade-in short. Its curve begins at alpha
        // 1, so a trigger at 0.2 s jumps from about 0.5 to 1 before fading.
        layer.AddAnyStateTransition("Hide", 0f, new AnimatorCondition(PanelSuccessPurchased.HideTrigger, AnimatorConditionMode.If));
        layer.defaultState = "Show";
        return asset;
    }
}

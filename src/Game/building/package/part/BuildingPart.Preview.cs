/*
 * Gives a part its preview look: a swapped material, a tint that may fade, pulse or flash, and an
 * indicator object. ChangeState puts the material on and calls ShowPreviewIndicator, while
 * UpdatePreviewMaterials tints at once or starts a coroutine, whose running flag in the
 * transition's settings keeps a second one from starting over it. SetFastMode writes m_State
 * itself, so no event is raised and bodies, colliders, areas and sockets stay as they were.
 */
using System.Collections;
using Engine;
using Trellmark.Features.Runtime.Extensions;

namespace Trellmark.Features.Runtime.Buildings.Part;

public partial class BuildingPart
{
    public const string DefaultPreviewMaterialPath = "Materials/Default_Preview";

    /// <summary>Swaps the part into or out of the preview look without a state change.</summary>
    public virtual void SetFastMode(bool state)
    {
        // The first read of Renderers also records each renderer's own materials, so it must come
        // before the preview material goes on.
        var renderers = Renderers;
        var ignore = m_PreviewSettings.m_IgnoreRenderers;
        if (state)
        {
            // A repeated call with true must not store again, or it would take the preview
            // material for the part's own.
            if (storedMaterial == null)
            {
                for (int i = 0; i < renderers.Count; i++)
                {
                    var r = renderers[i];
                    if (r == null || !r.enabled || ignore.Contains(r)) continue;
                    storedMaterial = r.sharedMaterial;
                    break;
                }
            }
            PutPreviewMaterial();
            m_State = StateType.EDIT;
        }
        else
        {
            if (storedMaterial != null) RenderExtension.ChangeMaterialRecursively(renderers, storedMaterial, ignore);
            storedMaterial = null;
            m_State = StateType.PLACED;
        }
    }

    /// <summary>Tints the part through its transition; the placer calls it every frame for its preview.</summary>
    public void UpdatePreviewMaterials(Color targetColor)
    {
        var settings = m_PreviewSettings;
        switch (settings.m_Transition)
        {
            case TransitionType.NONE:
                RenderExtension.ChangeMaterialColorRecursively(Renderers, targetColor, settings.m_IgnoreRenderers);
                break;
            case TransitionType.FADE:
                // A colour passed while a fade runs is dropped; the first call after it ends
                // starts the next fade with its own colour.
                if (!settings.m_FadingTransition.m_IsFading) StartRoutine(Fade(targetColor));
                break;
            case TransitionType.PULSE:
                if (!settings.m_PulseTransition.m_IsPulsing) StartRoutine(PulseRoutine(targetColor));
                break;
            case TransitionType.FLASH:
                if (!settings.m_FlashingTransition.m_IsFlashing) StartRoutine(Flash(targetColor));
                break;
        }
    }

    void Tint(Color color) => RenderExtension.ChangeMaterialColorRecursively(Renderers, color, m_PreviewSettings.m_IgnoreRenderers);

    IEnumerator Fade(Color target)
    {
        var fade = m_PreviewSettings.m_FadingTransition;
        fade.m_IsFading = true;
        yield return FadeBetween(fade, fade.m_CurrentColor, target);
        yield return new WaitForSeconds(0.5f);
        // m_CurrentColor ends at the target with alpha 0, and the next fade starts from there.
        yield return FadeBetween(fade, target, target with { a = 0f });
        fade.m_IsFading = false;
    }

    IEnumerator FadeBetween(Fading fade, Color from, Color to)
    {
        float elapsed = 0f;
        // With a duration of 0.1 and frames of 0.04 s the fractions are 0, 0.4 and 0.8, then the
        // end colour is set exactly. A duration of 0 skips the loop, so nothing is divided by
        // zero.
        while (elapsed < fade.m_FadeDuration)
        {
            fade.m_CurrentColor = Color.Lerp(from, to, elapsed / fade.m_FadeDuration);
            Tint(fade.m_CurrentColor);
            yield return null;
            elapsed += Time.deltaTime;
        }
        fade.m_CurrentColor = to;
        Tint(to);
    }

    IEnumerator PulseRoutine(Color target)
    {
        var pulse = m_PreviewSettings.m_PulseTransition;
        pulse.m_IsPulsing = true;
        float elapsed = 0f;
        while (elapsed < pulse.m_PulseDuration)
        {
            // Alpha climbs once per run: from 0 to 1 over 1 s it is 0.25 after a quarter second.
            float alpha = pulse.m_PulseMinAlpha + (pulse.m_PulseMaxAlpha - pulse.m_PulseMinAlpha) * (elapsed / pulse.m_PulseDuration);
            Tint(target with { a = alpha });
            yield return null;
            elapsed += Time.deltaTime;
        }
        Tint(target);
        pulse.m_IsPulsing = false;
    }

    IEnumerator Flash(Color target)
    {
        var flash = m_PreviewSettings.m_FlashingTransition;
        flash.m_IsFlashing = true;
        // Five rounds of 0.1 s on and 0.1 s off take about one second and leave the part at alpha
        // 0.
        for (int i = 0; i < flash.m_FlashCount; i++)
        {
            Tint(target with { a = 1f });
            yield return new WaitForSeconds(flash.m_FlashDuration);
            Tint(target with { a = 0f });
            yield return new WaitForSeconds(flash.m_FlashDuration);
        }
        flash.m_IsFlashing = false;
    }

    /// <summary>Makes the indicator object once, when the preview settings ask for one.</summary>
    public void ShowPreviewIndicator()
    {
        var settings = m_PreviewSettings;
        if (!settings.m_Indicator || settings.m_IndicatorSettings.m_Object == null || m_InstancedIndicatorObject != null) return;
        m_InstancedIndicatorObject = Instantiate(settings.m_IndicatorSettings.m_Object, transform);
        var t = m_InstancedIndicatorObject.transform;
        t.localPosition = System.Numerics.Vector3.Zero;
        t.localRotation = System.Numerics.Quaternion.Identity;
        t.localScale = System.Numerics.Vector3.One;
        ValidateSettings();
    }

    public void HidePreviewIndicator() { }

    void ValidateSettings()
    {
        if (string.IsNullOrEmpty(m_GeneralSettings.m_Identifier)) m_GeneralSettings.m_Identifier = Guid.NewGuid().ToString("N");
        var settings = m_PreviewSettings;
        // A material already set turns white but keeps its alpha: (0, 0.4, 1, 0.7) becomes (1, 1,
        // 1, 0.7). The material object itself changes, so its other users change with it.
        if (settings.m_Material == null) settings.m_Material = Resources.Load<Material>(DefaultPreviewMaterialPath);
        else settings.m_Material.color = Color.white with { a = settings.m_Material.color.a };
    }
}

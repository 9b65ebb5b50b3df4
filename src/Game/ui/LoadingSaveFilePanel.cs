using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;

/// <summary>
/// Covers the screen while a scene is read or written: a turning wheel and a tip that changes every few seconds.
/// It goes back to the view under it once a minimum time has passed and the saves are idle. A load that places its
/// parts over many frames fills its bar.
/// </summary>
public class LoadingSaveFilePanel : Menu
{
    public const string TipKey = "loading/loading_text_";

    public Transform? rotatingWheel;
    public Text? loadingText;
    public float minLoadTime = 1f;
    public float rotationSpeed = 10f;
    public float timeToSwitchText = 4f;
    /// <summary>Filled by the share of the loading scene's parts placed so far.</summary>
    public Image? progressFill;
    public Text? progressText;
    [NonSerializedField] public float currentRotationZ;
    [NonSerializedField] public float loadTime;
    [NonSerializedField] public float currentTimeToSwitchText;

    static readonly Random random = new();

    public override void Show()
    {
        base.Show();
        if (loadingText != null) loadingText.text = LocalizationManager.GetTranslation(TipKey + random.Next(0, 50), "");
        loadTime = 0f;
    }

    protected override void Update()
    {
        RotateIcon();
        SwitchText();
        ShowProgress();
        loadTime += Time.deltaTime;
        if (loadTime < minLoadTime || SaveController.IsSaving || SaveController.IsLoading) return;
        loadTime = 0f;
        GoBack();
    }

    /// <summary>Goes back only once the minimum time has passed.</summary>
    public void CloseSelf()
    {
        if (loadTime < minLoadTime) return;
        loadTime = 0f;
        GoBack();
    }

    int shownPercent = -1;

    void ShowProgress()
    {
        // The flag first: asking for the instance would make one in a scene that has none.
        float share = SaveController.IsLoading && SaveController.Instance is { } saves ? saves.LoadProgress : 0f;
        int percent = (int)(share * 100f);
        if (progressFill != null) progressFill.fillAmount = share;
        if (progressText == null || percent == shownPercent) return;
        shownPercent = percent;
        // Nothing to count yet (a small scene, or a file still being read): no number.
        progressText.text = percent > 0 ? percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %" : "";
    }

    void RotateIcon()
    {
        currentRotationZ += rotationSpeed * Time.deltaTime;
        if (currentRotationZ > 360f) currentRotationZ -= 360f;
        if (rotatingWheel == null) return;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currentRotationZ * MathF.PI / 180f);
        rotatingWheel.rotation = Quaternion.Slerp(rotatingWheel.rotation, target, Math.Clamp(Time.deltaTime * rotationSpeed, 0f, 1f));
    }

    void SwitchText()
    {
        currentTimeToSwitchText += Time.deltaTime;
        if (currentTimeToSwitchText < timeToSwitchText) return;
        if (loadingText != null) loadingText.text = LocalizationManager.GetTranslation(TipKey + random.Next(1, 50), "");
        currentTimeToSwitchText = 0f;
    }
}

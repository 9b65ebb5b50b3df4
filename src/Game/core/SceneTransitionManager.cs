using System.Collections;
using Engine;
using Engine.Localization;
using Engine.UI;
using Keldra.Core;
using Utility;

/// <summary>
/// Owns the loading screen and loads a scene behind it: simulated progress on the first load, the
/// readiness gate, then the real load, with activation held back until 100 % has been on screen for 0.2 s.
/// </summary>
public sealed class SceneTransitionManager : AbstractSingleton<SceneTransitionManager>
{
    public const string LocalizeKeyCode = "loading/loading_text_";
    const float ActivationHoldSeconds = 0.2f;
    // A load with held activation stops here until it may activate.
    const float LoadedMark = 0.9f;
    public const string LoadFailedText = "Loading failed";

    public GameObject? loadingScreen;
    public Slider? progressBar;
    public Text? progressText;
    public Text? loadingText;
    public float timeToSwitchText = 4f;
    public Text? versionText;
    public float fakeLoadingTime = 5f;

    float currentTimeToSwitchText;
    bool isSwitchingText;
    SceneOperation? asyncOperation;
    // Never reset: only the first load shows the simulated progress.
    float fakeProgress;
    Promise? loadingPromise;

    protected override void Initialize() => DontDestroyOnLoad(gameObject);

    public void LoadScene(string sceneName) => LoadScene(sceneName, null);

    public void LoadScene(string sceneName, Promise? loadingPromise)
    {
        this.loadingPromise = loadingPromise;
        StartRoutine(Loading(sceneName, -1, null));
    }

    public void LoadScene(int id, Promise? loadingPromise) => LoadScene(id, loadingPromise, null);

    public void LoadScene(int id, Promise? loadingPromise, ReadyController? readyController)
    {
        this.loadingPromise = loadingPromise;
        StartRoutine(Loading("", id, readyController));
    }

    /// <summary>Leaves the loading screen up with <paramref name="text"/> in place of the progress bar.</summary>
    public void CloseLoadingScreen()
    {
        if (loadingScreen != null) loadingScreen.SetActive(false);
    }

    /// <summary>
    /// Shows why loading can't go on and keeps the screen up: the bar is hidden, the tips and any load in progress
    /// stop, and the reason takes the tip's place (or the percentage's on a screen without tips), so it stays on screen.
    /// </summary>
    public void ShowFailure(string text)
    {
        isSwitchingText = false;
        StopAllRoutines();
        if (loadingScreen != null) loadingScreen.SetActive(true);
        if (progressBar != null) progressBar.gameObject.SetActive(false);
        var target = loadingText != null ? loadingText : progressText;
        if (target != null) target.text = text;
        else EngineLog.LogError("Loading screen has no text to show the failure on: " + text);
        if (progressText != null && target != progressText) progressText.text = "";
    }

    IEnumerator Loading(string sceneName, int id, ReadyController? readyController)
    {
        if (loadingScreen == null || progressBar == null || versionText == null)
            throw new InvalidOperationException($"SceneTransitionManager on {name}: loadingScreen, progressBar and versionText must be set");

        loadingScreen.SetActive(true);
        versionText.text = Application.version;
        ShowProgress(0f);

        if (loadingText != null)
        {
            isSwitchingText = true;
            ShowTip(RandomSource.Range(1, 50));
            StartRoutine(SwitchingText());
        }

        try
        {
            asyncOperation = string.IsNullOrEmpty(sceneName) ? SceneManager.LoadSceneAsync(id) : SceneManager.LoadSceneAsync(sceneName);
        }
        catch (ArgumentException e)
        {
            // A scene the build list lacks: whoever awaits the load hears of it, and the screen says so instead of holding a still bar.
            EngineLog.LogException(e, this);
            loadingPromise?.TryReject(e);
            ShowFailure(LoadFailedText);
            yield break;
        }
        asyncOperation.allowSceneActivation = false;

        while (fakeProgress < 1f)
        {
            fakeProgress += Time.deltaTime / fakeLoadingTime;
            ShowProgress(MathUtil.Clamp01(fakeProgress));
            yield return null;
        }

        while (readyController != null && !readyController.Ready()) yield return null;

        while (asyncOperation.progress < LoadedMark)
        {
            ShowProgress(MathUtil.Clamp01(asyncOperation.progress / LoadedMark));
            yield return null;
        }
        ShowProgress(1f);

        yield return new WaitForSeconds(ActivationHoldSeconds);

        asyncOperation.allowSceneActivation = true;
        while (!asyncOperation.isDone) yield return null;

        // Try-form: a promise someone else already completed must not leave the screen up.
        loadingPromise?.TryResolve();
        isSwitchingText = false;
        CloseLoadingScreen();
    }

    IEnumerator SwitchingText()
    {
        while (isSwitchingText)
        {
            currentTimeToSwitchText += Time.deltaTime;
            if (currentTimeToSwitchText >= timeToSwitchText)
            {
                ShowTip(RandomSource.Range(0, 50));
                currentTimeToSwitchText = 0f;
            }
            yield return null;
        }
    }

    void ShowProgress(float value)
    {
        progressBar!.value = value;
        if (progressText != null) progressText.text = MathUtil.RoundToInt(value * 100f) + "%";
    }

    void ShowTip(int number)
    {
        if (loadingText == null) return;
        loadingText.text = LocalizationPackage.GetTranslation(LocalizeKeyCode + number, fixForRTL: true, applyParameters: false) ?? "";
    }
}

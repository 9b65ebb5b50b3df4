using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;
using Keldra.Core;

/// <summary>
/// Bursts of coin or crystal icons that jump from where a reward was paid to the matching counter. Decoration
/// only: the caller credits the wallet. The callback runs once per icon, as it lands.
/// </summary>
public class FlyCoinsManager : AbstractSingleton<FlyCoinsManager>
{
    public FlyingCoinsSettings? flyingCoinsSettings;
    public GameObject? coinPrefab;
    public GameObject? crystalPrefab;
    public Transform? endTransform;
    public Transform? crystalEndTransform;
    public AudioClip? flyCoinsSound;

    public void FlyCoin(Vector3 startPosition, int count, Action? onComplete = null)
    {
        EngineLog.LogError("Fly coins", this);
        if (coinPrefab == null || endTransform == null || flyingCoinsSettings == null)
        {
            EngineLog.LogError("Coin prefab or end transform is not set!", this);
            return;
        }
        Play(flyCoinsSound);
        Spawn(coinPrefab, startPosition, endTransform.position, count, onComplete);
    }

    public void FlyCrystals(Vector3 startPosition, int count, Action? onComplete = null)
    {
        if (crystalPrefab == null || crystalEndTransform == null || flyingCoinsSettings == null)
        {
            EngineLog.LogError("Crystal prefab or end transform is not set!", this);
            return;
        }
        Play(flyCoinsSound);
        Spawn(crystalPrefab, startPosition, crystalEndTransform.position, count, onComplete);
    }

    /// <summary>Any icons between two points (the experience icons of a done screen).</summary>
    public void FlyCoin(GameObject? template, Vector3 startPosition, Vector3 endPosition, int count, Action? onComplete = null, AudioClip? sfx = null)
    {
        if (template == null || flyingCoinsSettings == null)
        {
            EngineLog.LogError("Wrong data!", this);
            return;
        }
        Play(sfx);
        Spawn(template, startPosition, endPosition, count, onComplete);
    }

    /// <summary>Developer hook: ten coins from the world origin.</summary>
    public void Jump() => FlyCoin(Vector3.Zero, 10);

    static void Play(AudioClip? clip)
    {
        if (clip == null) return;
        SFXPlayer.Instance?.Play(clip, 1f, false, null, 0f);
    }

    void Spawn(GameObject template, Vector3 start, Vector3 end, int count, Action? onComplete)
    {
        var settings = flyingCoinsSettings!;
        for (int i = 0; i < count; i++)
        {
            var icon = Instantiate(template, start, Quaternion.Identity);
            icon.name = template.name;
            if (icon.GetComponent<RectTransform>() is { } rect) rect.SetParent(transform, worldPositionStays: true);
            else icon.transform.SetParent(transform, true);
            // Only the place is kept: the icon keeps its own size on the manager's canvas.
            icon.transform.localScale = template.transform.localScale;
            // The end is where the counter is now: a counter that moves later does not redirect icons in flight.
            icon.transform.JumpTo(end, settings.JumpPower, settings.Jumps, settings.Duration)
                .SetDelay(settings.DelayBetweenCoins * i)
                .SetEase(settings.EaseType)
                .OnComplete(() =>
                {
                    Destroy(icon);
                    onComplete?.Invoke();
                });
        }
    }
}

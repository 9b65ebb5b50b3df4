/*
 * Start loads the fuse from time and starts its sound; Update then burns it down, but only while
 * active is set, which Dynamite does right after creating the charge. When the timer reaches zero,
 * Explode switches on the impact and the effect, hides the model, schedules the object's
 * destruction and raises OnExplode.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Keldra.Core;

/// <summary>A lit charge: it counts its fuse down on its label, blinks faster towards the end and explodes.</summary>
public class DynamiteActive : Behaviour
{
    public Rigidbody? rb;
    public GameObject? model;
    public ImpactPropagator? impact;
    public GameObject? vfx;
    public float time = 4f;
    public Text? lblTimer;
    public float timer;
    public AudioClip? timerSFX;
    public AudioClip? explosionSFX;
    public bool active;
    public SFXHandle timerSound;
    public float startBlinkingSpeed = 1f;
    public float endBlinkingSpeed = 4f;
    public float blinkingTimer;
    public Color originalColor;
    public Color blinkColor = new(1f, 0.08f, 0.05f);
    public Renderer? rend;
    public Material? material;
    public MaterialPropertyBlock? propBlock;

    public event Action? OnExplode;

    protected override void Start()
    {
        timer = time;
        if (SFXPlayer.Instance is { } player) timerSound = player.Play(timerSFX, 1f);
        propBlock = new MaterialPropertyBlock();
        if (rend != null)
        {
            material = rend.material;
            material.globalIlluminationFlags = MaterialGlobalIlluminationFlags.RealtimeEmissive;
            // Read before the first blink writes to the material; each later blend starts from
            // this color.
            originalColor = material.color;
            rend.material = material;
        }
        DynamicGI.UpdateEnvironment();
    }

    protected override void Update()
    {
        // After the explosion the timer is zero or less, so this test also keeps Explode from
        // running again.
        if (!(timer > 0f) || !active) return;
        float progress = Math.Clamp((time - timer) / time, 0f, 1f);
        // The phase is summed frame by frame, so a rising speed causes no jump in the blink. With
        // the default values it runs at 1 blink a second at first, 2.5 at half the fuse and nearly
        // 4 at the end.
        blinkingTimer += Time.deltaTime * (startBlinkingSpeed + (endBlinkingSpeed - startBlinkingSpeed) * progress);
        // Each whole unit of phase is one flash: 0 at its start, about 0.71 at a quarter, 1 at the
        // half and back to 0.
        float blink = Math.Clamp(MathF.Sin(Fraction(blinkingTimer) * MathF.PI), 0f, 1f);
        if (material != null)
        {
            var o = originalColor;
            var b = blinkColor;
            material.color = new Color(o.r + (b.r - o.r) * blink, o.g + (b.g - o.g) * blink, o.b + (b.b - o.b) * blink, o.a + (b.a - o.a) * blink);
            // The red flash glows: it is the charge's only light in a dim corner.
            material.emissionColor = blinkColor * blink;
        }
        timer -= Time.deltaTime;
        // Adding 0.9 before the cast nearly rounds up: 3.5 s left shows 00:04, and 0.05 s shows
        // 00:00. The fixed zero suits single-digit seconds.
        if (lblTimer != null) lblTimer.text = "00:0" + (int)(timer + 0.9f);
        if (timer <= 0f) Explode();
    }

    static float Fraction(float x) => x - MathF.Floor(x);

    void Explode()
    {
        if (impact != null) impact.gameObject.SetActive(true);
        if (vfx != null)
        {
            // Detached so that the effect outlives this object, which goes 1.5 s later.
            vfx.transform.SetParent(null, true);
            vfx.SetActive(true);
        }
        if (model != null) model.SetActive(false);
        timerSound.Stop();
        if (explosionSFX != null && SFXPlayer.Instance is { } player) player.Play(explosionSFX, 1f);
        Invoke(nameof(DestroySelf), 1.5f);
        OnExplode?.Invoke();
    }

    public void DestroySelf() => Destroy(gameObject);

    /// <summary>
    /// Silences the fuse when the charge is removed before it explodes.
    /// </summary>
    protected override void OnDestroy() => timerSound.Stop();
}

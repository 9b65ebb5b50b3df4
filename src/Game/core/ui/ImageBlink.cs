using Engine;
using Engine.UI;

/// <summary>Pulses an image's opacity along a curve, once per period.</summary>
public class ImageBlink : Behaviour
{
    public Image? image;
    public AnimationCurve ease = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float period = 1f;
    public float timer;

    protected override void Start() => Aply(0f);

    protected override void Update()
    {
        if (period > 0f) timer += Time.deltaTime / period;
        while (timer > 1f) timer -= 1f;
        Aply(timer);
    }

    /// <summary>Sets the image's opacity to the curve at <paramref name="t"/>, keeping its colour.</summary>
    public void Aply(float t)
    {
        if (!image) return;
        var c = image!.color;
        c.a = ease.Evaluate(t);
        image.color = c;
    }
}

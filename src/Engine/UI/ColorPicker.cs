namespace Engine.UI;

/// <summary>
/// A hue-saturation-value colour picker: three sliders (hue, saturation, value; each 0..1) and an optional swatch
/// showing the colour. Alpha is a channel of its own, set from code (a separate slider usually drives it). Every
/// change, from a slider or from code, raises <see cref="onColorChanged"/> with the new colour.
/// </summary>
public sealed class ColorPicker : Behaviour
{
    public enum Channel { R, G, B, A, Hue, Saturation, Value }

    public Slider? hueSlider;
    public Slider? saturationSlider;
    public Slider? valueSlider;
    public Graphic? swatch;
    public EngineEvent<Color> onColorChanged = new();

    [Serialized] float hue, saturation, brightness = 1f, alpha = 1f;
    bool wired;

    public Color CurrentColor
    {
        get { var c = FromHsv(hue, saturation, brightness); c.a = alpha; return c; }
        set
        {
            ToHsv(value, out float h, out float s, out float v);
            // A grey or black keeps the hue (and a black the saturation) it had: they say nothing of it.
            if (s > 0f && v > 0f) hue = h;
            if (v > 0f) saturation = s;
            brightness = v;
            alpha = MathUtil.Clamp01(value.a);
            Changed();
        }
    }

    public float H => hue;
    public float S => saturation;
    public float V => brightness;

    /// <summary>Sets one channel (0..1) and keeps the others.</summary>
    public void AssignColor(Channel channel, float value)
    {
        value = MathUtil.Clamp01(value);
        var c = CurrentColor;
        switch (channel)
        {
            case Channel.A: alpha = value; Changed(); return;
            case Channel.Hue: hue = value; Changed(); return;
            case Channel.Saturation: saturation = value; Changed(); return;
            case Channel.Value: brightness = value; Changed(); return;
            case Channel.R: c.r = value; break;
            case Channel.G: c.g = value; break;
            case Channel.B: c.b = value; break;
        }
        CurrentColor = c;
    }

    protected override void Awake() => Wire();

    void Wire()
    {
        if (wired) return;
        wired = true;
        hueSlider?.onValueChanged.AddListener(v => { hue = v; Changed(); });
        saturationSlider?.onValueChanged.AddListener(v => { saturation = v; Changed(); });
        valueSlider?.onValueChanged.AddListener(v => { brightness = v; Changed(); });
        ShowSliders();
    }

    void Changed()
    {
        ShowSliders();
        var c = CurrentColor;
        if (swatch is not null) swatch.color = c;
        onColorChanged.Invoke(c);
    }

    void ShowSliders()
    {
        hueSlider?.SetValueWithoutNotify(hue);
        saturationSlider?.SetValueWithoutNotify(saturation);
        valueSlider?.SetValueWithoutNotify(brightness);
    }

    public static Color FromHsv(float h, float s, float v)
    {
        h = (h - MathF.Floor(h)) * 6f;
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        v = max;
        s = max > 0f ? d / max : 0f;
        if (d <= 0f) { h = 0f; return; }
        if (max == c.r) h = (c.g - c.b) / d;
        else if (max == c.g) h = 2f + (c.b - c.r) / d;
        else h = 4f + (c.r - c.g) / d;
        h /= 6f;
        if (h < 0f) h += 1f;
    }
}

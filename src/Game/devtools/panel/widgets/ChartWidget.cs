/*
 * Turns a series of numbers into a picture made by a shader. DrawPoints takes a series directly,
 * while RedrawUsingDataSource asks the stored source for one; either way PreparePoints hands it to
 * NormalizeData, which scales it and writes the labels, and DrawChart renders the result. Each
 * drawing uses a material of its own, set up, filled, rendered into the texture and destroyed in
 * that order. The picture does not follow later changes to the data or the colours until it is
 * drawn again.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tespa.DevPanel;

/// <summary>
/// A series of numbers drawn as points and joining lines into a texture through the chart shader, with the series'
/// smallest, middle and largest values beside it. Float series are scaled into 0..1 in place.
/// </summary>
public class ChartWidget : Widget
{
    public const string NoDataSourceWarning = "You have to set the data source before using RedrawUsingDataSource method.";
    const string LabelFormat = "###,###,###,###,###,##0.##";

    /// <summary>Both draws points and lines, Height the points alone, Width the lines alone.</summary>
    public enum DrawMode { Both = 0, Height = 1, Width = 2 }

    public RawImage? rawImage;
    public string shaderName = "DevChart";
    [NonSerializedField] public CustomShader? shader;
    public Text? maxValue;
    public Text? midValue;
    public Text? minValue;
    public DrawMode mode = DrawMode.Both;
    public Color pointColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color lineColor = new(1f, 0f, 0f, 1f);
    public float lineWidth = 0.005f;
    public float pointRadius = 0.02f;
    public float smoothness = 0.3f;
    [NonSerializedField] public ShaderMaterial? material;
    [NonSerializedField] public Texture2D? texture;
    public int TextureLength = 512;
    /// <summary>
    /// Yields points already scaled: SetDataSource wraps the caller's function in PreparePoints, so
    /// the result must not be normalized again.
    /// </summary>
    [NonSerializedField] public Func<float[]?>? dataSource;

    public static ChartWidget? Create(DevMenu devMenu, string? label, GroupWidget? group)
    {
        var w = devMenu.AddWidget<ChartWidget>(label);
        if (w is null) return null;
        group?.AddNestedWidget(w);
        return w;
    }

    public static ChartWidget? Create(DevMenu devMenu, string? label, Func<float[]?>? source, GroupWidget? group)
    {
        var w = Create(devMenu, label, group);
        if (w is not null && source is not null) w.SetDataSource(source);
        return w;
    }

    public static ChartWidget? Create(DevMenu devMenu, string? label, Func<int[]?>? source, GroupWidget? group)
    {
        var w = Create(devMenu, label, group);
        if (w is not null && source is not null) w.SetDataSource(source);
        return w;
    }

    public static ChartWidget? Create(DevMenu devMenu, string? label, Func<long[]?>? source, GroupWidget? group)
    {
        var w = Create(devMenu, label, group);
        if (w is not null && source is not null) w.SetDataSource(source);
        return w;
    }

    /// <summary>
    /// The source is called at each redraw, not here, and nothing is drawn yet. A float array it
    /// returns is overwritten with the scaled values, so a source should not hand out data it still
    /// needs.
    /// </summary>
    public void SetDataSource(Func<float[]?> source) => dataSource = () => PreparePoints(source());
    public void SetDataSource(Func<int[]?> source) => dataSource = () => PreparePoints(source());
    public void SetDataSource(Func<long[]?> source) => dataSource = () => PreparePoints(source());

    public void RedrawUsingDataSource()
    {
        if (dataSource is null)
        {
            EngineLog.LogWarning(NoDataSourceWarning, this);
            return;
        }
        DrawChart(dataSource());
    }

    public void DrawPoints(float[]? points) => DrawChart(PreparePoints(points));
    public void DrawPoints(int[]? points) => DrawChart(PreparePoints(points));
    public void DrawPoints(long[]? points) => DrawChart(PreparePoints(points));

    public float[]? PreparePoints(float[]? points) => NormalizeData(points);

    /// <summary>
    /// Scaling works on a float copy, so the caller's array stays as it was. Floats hold whole
    /// numbers exactly only up to 16777216; 16777217 becomes 16777216.
    /// </summary>
    public float[]? PreparePoints(int[]? points)
    {
        if (points is null) return null;
        var copy = new float[points.Length];
        for (int i = 0; i < points.Length; i++) copy[i] = points[i];
        return NormalizeData(copy);
    }

    public float[]? PreparePoints(long[]? points)
    {
        if (points is null) return null;
        var copy = new float[points.Length];
        for (int i = 0; i < points.Length; i++) copy[i] = points[i];
        return NormalizeData(copy);
    }

    /// <summary>Scales the series into 0..1 in place (NaN and infinities count as 0) and labels its range.</summary>
    public float[]? NormalizeData(float[]? data)
    {
        if (data is null) return null;
        // An empty series has no range, so the labels keep their text, and DrawChart leaves the
        // last picture in place.
        if (data.Length == 0) return data;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = data.Length - 1; i >= 0; i--)
        {
            // An infinite value has no place on a chart either; it counts as a missing one.
            if (!float.IsFinite(data[i])) data[i] = 0f;
            // The zeros put in for missing values count towards the range: 5, NaN, 10 gives a
            // minimum of 0 and the points 0.5, 0, 1.
            min = MathF.Min(min, data[i]);
            max = MathF.Max(max, data[i]);
        }
        float range;
        // A flat series would divide by zero, so it gets a range of 1: for 4, 4, 4 the labels read
        // 4, 4.5 and 5 and the points are all 0. The range is set directly because for a large
        // value, such as 1e9, min + 1 rounds back to min and the difference would be 0.
        if (min == max) { max = min + 1f; range = 1f; }
        else range = max - min;
        if (minValue is not null) minValue.text = min.ToString(LabelFormat, CultureInfo.InvariantCulture);
        if (midValue is not null) midValue.text = (min + range / 2f).ToString(LabelFormat, CultureInfo.InvariantCulture);
        if (maxValue is not null) maxValue.text = max.ToString(LabelFormat, CultureInfo.InvariantCulture);
        // For example 2, 4, 6 has a minimum of 2 and a range of 4, which gives 0, 0.5, 1.
        for (int i = 0; i < data.Length; i++) data[i] = (data[i] - min) / range;
        return data;
    }

    void DrawChart(float[]? points)
    {
        if (points is null || points.Length == 0) return;
        SetupParams();
        // SetupParams makes no material when the shader is not found; the labels are already
        // updated by then, but the picture is not.
        if (material is null) return;
        SetPoints(points);
        Snapshot();
        DeinitializeMaterial();
    }

    void SetupParams()
    {
        // Once found, the shader is kept, so changing shaderName afterwards has no effect while
        // shader is set.
        shader ??= CustomShader.Find(shaderName);
        if (shader is null) return;
        material = new ShaderMaterial(shader);
        var size = rawImage?.rectTransform.rect.size ?? new Vector2(TextureLength, TextureLength);
        material.SetVector("_SizeDelta", new Vector4(size.X, size.Y, 0f, 0f));
        material.SetColor("_PointColor", pointColor);
        material.SetFloat("_PointRadius", pointRadius);
        material.SetColor("_LineColor", lineColor);
        material.SetFloat("_LineWidth", lineWidth);
        material.SetFloat("_Smoothness", smoothness);
    }

    void SetPoints(float[] points)
    {
        // The enum's number reaches the shader as it is, so renumbering DrawMode would change what
        // the shader receives.
        material!.SetInt("_Mode", (int)mode);
        material.SetInt("_PointsCount", points.Length);
        // The step is a share of the full width by point count, not by gaps: 4 points give 0.25.
        material.SetFloat("_Step", 1f / points.Length);
        material.SetFloatArray("_Points", points);
    }

    void Snapshot()
    {
        var target = new RenderTexture(TextureLength, TextureLength);
        // Each drawing makes a new texture, so the previous one is destroyed here or they would
        // pile up.
        if (texture is not null) Destroy(texture);
        texture = new Texture2D(TextureLength, TextureLength) { name = "Chart" };
        Graphics.Blit(material!, target);
        // The picture is copied out of the render target, which lets the target be released below
        // while the image goes on showing the texture.
        Graphics.CopyTexture(target, texture);
        if (rawImage is not null) rawImage.texture = texture;
        target.Release();
        DestroyImmediate(target);
    }

    void DeinitializeMaterial()
    {
        if (material is not null) Destroy(material);
    }
}

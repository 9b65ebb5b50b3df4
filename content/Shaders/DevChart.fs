#version 330

// The developer panel's chart: n values in 0..1 as points at equal steps across the picture, joined by lines.
// Point i sits at x = (i + 0.5) * _Step and at its value's height, kept inside the picture by the point radius.
// Radius and line width are fractions of the picture's height; _Smoothness softens the last part of each edge.
// _Mode: 0 points and lines, 1 points only, 2 lines only.

#define MAX_POINTS 256

uniform vec2 _TargetSize;
uniform vec4 _SizeDelta;
uniform vec4 _PointColor;
uniform float _PointRadius;
uniform vec4 _LineColor;
uniform float _LineWidth;
uniform float _Smoothness;
uniform int _Mode;
uniform int _PointsCount;
uniform float _Step;
uniform float _Points[MAX_POINTS];

out vec4 finalColor;

float edge(float d, float r)
{
    float soft = max(r * _Smoothness, 1e-5);
    return 1.0 - smoothstep(r - soft, r, d);
}

vec2 pointAt(int i, float aspect)
{
    float y = _PointRadius + clamp(_Points[i], 0.0, 1.0) * (1.0 - 2.0 * _PointRadius);
    return vec2((float(i) + 0.5) * _Step * aspect, y);
}

float segment(vec2 p, vec2 a, vec2 b)
{
    vec2 ab = b - a;
    float t = clamp(dot(p - a, ab) / max(dot(ab, ab), 1e-8), 0.0, 1.0);
    return length(p - (a + t * ab));
}

void main()
{
    vec2 uv = gl_FragCoord.xy / _TargetSize;
    float aspect = _SizeDelta.y > 0.0 ? _SizeDelta.x / _SizeDelta.y : 1.0;
    vec2 p = vec2(uv.x * aspect, uv.y);
    int n = min(_PointsCount, MAX_POINTS);
    float line = 0.0, point = 0.0;
    for (int i = 0; i < n; i++)
    {
        vec2 a = pointAt(i, aspect);
        if (_Mode != 2) point = max(point, edge(length(p - a), _PointRadius));
        if (_Mode != 1 && i + 1 < n) line = max(line, edge(segment(p, a, pointAt(i + 1, aspect)), _LineWidth));
    }
    vec4 c = vec4(_LineColor.rgb, _LineColor.a * line);
    c = mix(c, vec4(_PointColor.rgb, 1.0), point * _PointColor.a);
    finalColor = vec4(c.rgb, max(c.a, point * _PointColor.a));
}

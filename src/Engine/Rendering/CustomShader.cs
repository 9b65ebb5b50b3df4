using Raylib_cs;

namespace Engine;

/// <summary>
/// A GLSL 330 fragment program from "content/Shaders/NAME.fs" for drawing over a whole picture (see
/// <see cref="Graphics.Blit"/>). Its uniforms are set by name through a <see cref="ShaderMaterial"/>; a uniform named
/// "_TargetSize" gets the picture's width and height in pixels, so the program can place by <c>gl_FragCoord</c>.
/// The program is compiled on the first draw in a window; headless it is only text.
/// </summary>
public sealed class CustomShader
{
    static readonly Dictionary<string, CustomShader> loaded = new(StringComparer.Ordinal);

    public string name { get; }
    public string fragmentSource { get; }

    internal Raylib_cs.Shader gpu;
    internal bool compiled;
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    public CustomShader(string name, string fragmentSource)
    {
        this.name = name;
        this.fragmentSource = fragmentSource;
    }

    /// <summary>The shader named <paramref name="name"/> in the content's Shaders folder, or none when it has no file.</summary>
    public static CustomShader? Find(string name)
    {
        if (loaded.TryGetValue(name, out var s)) return s;
        // Names are the content's own; a path out of the folder is no shader.
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..")) return null;
        var file = Path.Combine(AppPaths.ContentPath, "Shaders", name + ".fs");
        if (!File.Exists(file)) return null;
        s = new CustomShader(name, File.ReadAllText(file));
        loaded[name] = s;
        return s;
    }

    internal bool EnsureCompiled()
    {
        if (compiled) return gpu.Id != 0;
        compiled = true;
        gpu = Raylib.LoadShaderFromMemory(null, fragmentSource);
        if (gpu.Id == 0 || !Raylib.IsShaderValid(gpu))
        {
            EngineLog.LogError($"Shader {name} couldn't be compiled");
            gpu = default;
            return false;
        }
        return true;
    }

    internal int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(gpu, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }
}

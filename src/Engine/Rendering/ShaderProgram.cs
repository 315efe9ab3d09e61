using Raylib_cs;

namespace Engine.Rendering;

/// <summary>A compiled shader with its uniform locations looked up once; a compile failure is an error, never a silent fallback.</summary>
internal sealed class ShaderProgram
{
    private readonly Dictionary<string, int> _locations = new();

    public ShaderProgram(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException($"The {name} shader failed to compile (the raylib lines in the log say why).");
        }
    }

    public string Name { get; }
    public Shader Shader { get; }

    /// <summary>Location of a uniform (−1 when the compiler dropped it); only at load time, never per frame.</summary>
    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, uniform);
            _locations[uniform] = loc;
        }
        return loc;
    }
}

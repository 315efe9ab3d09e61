using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>How a material blends with what is behind it.</summary>
public enum BlendMode
{
    /// <summary>Solid; writes depth; drawn first.</summary>
    Opaque,

    /// <summary>Alpha blended ("_Color" alpha, vertex alpha when used): glass, skid marks. Drawn far to near after the solid.</summary>
    Transparent,

    /// <summary>Added onto what is behind: glows, flames.</summary>
    Additive,
}

/// <summary>
/// The look of a surface for the lit shader, with named properties: colours "_Color" (alpha is opacity when
/// transparent) and "_EmissionColor", floats "_Metallic", "_Glossiness" and "_GlossMapScale", and the texture offset
/// of "_MainTex". Other names are kept too, so a game can store its own. Renderers hold their own instances
/// (<see cref="MeshRenderer.Materials"/>), so repainting one car never repaints another.
/// </summary>
public sealed class Material
{
    public const string ColourProperty = "_Color";
    public const string EmissionColourProperty = "_EmissionColor";
    public const string MetallicProperty = "_Metallic";
    public const string GlossinessProperty = "_Glossiness";
    public const string GlossMapScaleProperty = "_GlossMapScale";
    public const string MainTextureProperty = "_MainTex";

    private Dictionary<string, Colour>? _colours;
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Vector2>? _offsets;

    public Material(string name = "Material") => Name = name;

    public Material(string name, Colour colour) : this(name) => Colour = colour;

    public string Name { get; set; }

    // The well-known properties live in fields so the draw loop never looks a name up.
    public Colour Colour { get; set; } = Colour.White;
    public Colour EmissionColour { get; set; } = Colour.Black;
    public float Metallic { get; set; }
    public float Glossiness { get; set; } = 0.5f;
    public float GlossMapScale { get; set; } = 1f;
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Texture? MainTexture { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;

    /// <summary>Multiply the base colour by the mesh's vertex colours (their alpha is opacity).</summary>
    public bool UseVertexColours { get; set; }

    /// <summary>No sun, no shadow, no specular: the colour as it is (plus fog).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draw both sides of each triangle (thin glass, leaves).</summary>
    public bool DoubleSided { get; set; }

    public bool ReceivesFog { get; set; } = true;

    /// <summary>The renderer this instance belongs to; null for a shared material.</summary>
    internal object? Owner { get; set; }

    public bool IsTransparent => Blend != BlendMode.Opaque;

    public void SetColour(string name, Colour value)
    {
        switch (name)
        {
            case ColourProperty: Colour = value; break;
            case EmissionColourProperty: EmissionColour = value; break;
            default: (_colours ??= new())[name] = value; break;
        }
    }

    /// <summary>The colour property, or black when the material has none of that name ("_Color" defaults to white).</summary>
    public Colour GetColour(string name) => name switch
    {
        ColourProperty => Colour,
        EmissionColourProperty => EmissionColour,
        _ => _colours != null && _colours.TryGetValue(name, out var c) ? c : Colour.Clear,
    };

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case MetallicProperty: Metallic = value; break;
            case GlossinessProperty: Glossiness = value; break;
            case GlossMapScaleProperty: GlossMapScale = value; break;
            default: (_floats ??= new())[name] = value; break;
        }
    }

    /// <summary>The float property, or 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => name switch
    {
        MetallicProperty => Metallic,
        GlossinessProperty => Glossiness,
        GlossMapScaleProperty => GlossMapScale,
        _ => _floats != null && _floats.TryGetValue(name, out var f) ? f : 0f,
    };

    public void SetTextureOffset(string name, Vector2 offset)
    {
        if (name == MainTextureProperty) MainTextureOffset = offset;
        else (_offsets ??= new())[name] = offset;
    }

    public Vector2 GetTextureOffset(string name) =>
        name == MainTextureProperty ? MainTextureOffset : _offsets != null && _offsets.TryGetValue(name, out var o) ? o : Vector2.Zero;

    public bool HasProperty(string name) => name is ColourProperty or EmissionColourProperty or MetallicProperty or GlossinessProperty
        or GlossMapScaleProperty or MainTextureProperty
        || (_colours?.ContainsKey(name) ?? false) || (_floats?.ContainsKey(name) ?? false) || (_offsets?.ContainsKey(name) ?? false);

    /// <summary>A copy with every property; the copy belongs to no renderer.</summary>
    public Material Clone()
    {
        var m = (Material)MemberwiseClone();
        m.Owner = null;
        m._colours = _colours == null ? null : new(_colours);
        m._floats = _floats == null ? null : new(_floats);
        m._offsets = _offsets == null ? null : new(_offsets);
        return m;
    }

    /// <summary>Makes this instance the same as source in every property, into its own storage (nothing allocated
    /// once it holds as many named properties); its owner stays.</summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        Name = source.Name;
        Colour = source.Colour;
        EmissionColour = source.EmissionColour;
        Metallic = source.Metallic;
        Glossiness = source.Glossiness;
        GlossMapScale = source.GlossMapScale;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        MainTexture = source.MainTexture;
        Blend = source.Blend;
        UseVertexColours = source.UseVertexColours;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        ReceivesFog = source.ReceivesFog;
        CopyInto(source._colours, ref _colours);
        CopyInto(source._floats, ref _floats);
        CopyInto(source._offsets, ref _offsets);
    }

    private static void CopyInto<T>(Dictionary<string, T>? from, ref Dictionary<string, T>? to)
    {
        if (from == null || from.Count == 0)
        {
            to?.Clear();
            return;
        }
        if (to == null) to = new(from);
        else
        {
            to.Clear();
            foreach (var (key, value) in from) to[key] = value;
        }
    }

    public override string ToString() => Name;
}

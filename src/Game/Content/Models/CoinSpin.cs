using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Content.Models;

/// <summary>
/// Spins a coin about the vertical, bobs it gently and lets it glint: a flash of the coin's emission once per turn,
/// when its face swings towards the light. Each coin starts at its own point of the cycle so a row never moves in step.
/// </summary>
public sealed class CoinSpin : Behaviour
{
    public float DegreesPerSecond = 180f;
    public float BobHeight = 0.12f;
    public float BobsPerSecond = 0.8f;
    public Colour GlintColor = new(1f, 0.85f, 0.35f);

    [NotCloned] private float _phase;
    [NotCloned] private Vector3 _rest;
    [NotCloned] private MeshRenderer? _renderer;

    // The glint needs the coin's own material: made with the clone (the pool's warm-up), so that the first glint of a
    // coin taken from the pool copies nothing.
    protected override void OnCloned(Component source, CloneMap map) => _ = GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;

    protected override void OnStart()
    {
        _rest = Transform.LocalPosition;
        _phase = Random.Range(0f, 1f);
        _renderer = GetComponentInChildren<MeshRenderer>();
    }

    protected override void OnFrameStep()
    {
        _phase += Time.DeltaTime * DegreesPerSecond / 360f;
        float turn = _phase - MathF.Floor(_phase);
        Transform.LocalRotation = Rotation.Euler(0f, turn * 360f, 0f);
        Transform.LocalPosition = _rest + new Vector3(0f, MathF.Sin(_phase * BobsPerSecond * MathF.Tau) * BobHeight, 0f);
        var m = _renderer?.Material;
        if (m != null) m.EmissionColour = GlintColor * (0.25f + Glint(turn));
    }

    /// <summary>The glint over one turn: a sharp peak half way round, otherwise nothing.</summary>
    public static float Glint(float turn)
    {
        float d = MathF.Abs(turn - 0.5f);
        return d < 0.06f ? 1f - d / 0.06f : 0f;
    }
}

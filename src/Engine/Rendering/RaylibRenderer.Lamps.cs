/*
 * Packs the local lights nearest the camera into parallel vector arrays and uploads them to the
 * lit shader with a count. SetLampUniforms has PickNearestLamps fill _lamps in order of distance,
 * then writes one entry per lamp into each array. Both read _cameraPosition, which must already
 * hold this frame's camera. The arrays are reused between calls, so only entries below the count
 * are current.
 */
using System.Numerics;
using Engine.Mathematics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>The spot and point lights of a frame: the few nearest the camera go to the lit shader.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    public const int MaxLamps = 4;

    private readonly Vector4[] _lampPosition = new Vector4[MaxLamps];
    private readonly Vector4[] _lampDirection = new Vector4[MaxLamps];
    private readonly Vector4[] _lampColour = new Vector4[MaxLamps];
    private readonly Light?[] _lamps = new Light?[MaxLamps];
    private readonly float[] _lampDistance = new float[MaxLamps];

    private void SetLampUniforms(RenderSystem scene)
    {
        int count = PickNearestLamps(scene.Lights);
        for (int i = 0; i < count; i++)
        {
            var lamp = _lamps[i]!;
            var t = lamp.Transform;
            // The world is drawn bent: the lamp moves with the ground it stands on.
            var at = CurvedWorld.Bend(t.Position, _cameraPosition, _curvature);
            _lampPosition[i] = new Vector4(at, MathF.Max(lamp.Range, 0.01f));
            float outer = 1f, inner = 1f;
            if (lamp.Kind == LightKind.Spot)
            {
                // The clamp keeps the half angle within 0.5 to 89.5 degrees, so both cosines stay
                // positive and inner exceeds outer: a SpotAngle of 60 gives outer cos 30° ≈ 0.866
                // and inner cos 22.5° ≈ 0.924.
                float half = GameMath.Clamp(lamp.SpotAngle, 1f, 179f) * 0.5f * GameMath.Deg2Rad;
                outer = MathF.Cos(half);
                inner = MathF.Cos(half * 0.75f);
            }
            else
            {
                // No cosine falls below -1, so every direction lies within both limits.
                outer = -2f;
                inner = -1f;
            }
            _lampDirection[i] = new Vector4(t.Forward, outer);
            _lampColour[i] = new Vector4(ToVector(lamp.Colour) * lamp.Intensity, inner);
            // Dropping the reference keeps this array from holding a removed light alive.
            _lamps[i] = null;
        }
        var s = _lit.Shader;
        fixed (Vector4* p = _lampPosition) Raylib.SetShaderValueV(s, _litLoc.LampPosition, p, ShaderUniformDataType.Vec4, MaxLamps);
        fixed (Vector4* d = _lampDirection) Raylib.SetShaderValueV(s, _litLoc.LampDirection, d, ShaderUniformDataType.Vec4, MaxLamps);
        fixed (Vector4* c = _lampColour) Raylib.SetShaderValueV(s, _litLoc.LampColour, c, ShaderUniformDataType.Vec4, MaxLamps);
        Raylib.SetShaderValue(s, _litLoc.LampCount, count, ShaderUniformDataType.Int);
    }

    // Insertion into a short sorted array: no allocation, and a handful of lights at most in a scene.
    private int PickNearestLamps(List<Light> lights)
    {
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsLocal || light.Intensity <= 0f) continue;
            float d = Vector3.DistanceSquared(light.Transform.Position, _cameraPosition);
            // Equal distances keep list order, as only strictly farther lamps are passed.
            int at = count;
            while (at > 0 && _lampDistance[at - 1] > d) at--;
            if (at >= MaxLamps) continue;
            // Shifting from the end drops the farthest when full: 1, 4, 9, 16 with d = 5 becomes
            // 1, 4, 5, 9.
            for (int j = Math.Min(count, MaxLamps - 1); j > at; j--)
            {
                _lamps[j] = _lamps[j - 1];
                _lampDistance[j] = _lampDistance[j - 1];
            }
            _lamps[at] = light;
            _lampDistance[at] = d;
            if (count < MaxLamps) count++;
        }
        return count;
    }
}

/*
 * Stretches a body sprite between two 2D points and sets a cap outside each end, all in the
 * parent's local space. The points and thickness are plain fields, and draw() turns them into the
 * children's scales, rotations and positions. Nothing here calls draw(), so a changed field shows
 * only after the next call; setColor works independently of it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.SceneEffects;

/// <summary>A line of three sprites (start cap, body, end cap) laid from one 2D point to another.</summary>
public sealed class Line : Behaviour
{
    /// <summary>Sprites are measured at this many pixels per world unit.</summary>
    public const float PixelsPerUnit = 100f;

    public Vector2 startPos;
    public Vector2 endPos;
    public float thickness = 0.1f;
    public SceneObject? startCapChild;
    public SceneObject? lineChild;
    public SceneObject? endCapChild;

    public Line()
    {
    }

    public Line(Vector2 startPos, Vector2 endPos, float thickness)
    {
        this.startPos = startPos;
        this.endPos = endPos;
        this.thickness = thickness;
    }

    public void setColor(Colour color)
    {
        SetColor(startCapChild, color);
        SetColor(lineChild, color);
        SetColor(endCapChild, color);
    }

    /// <summary>
    /// A missing part or renderer is skipped, so a partly built line can still be coloured, whereas
    /// draw() needs all three parts.
    /// </summary>
    private static void SetColor(SceneObject? part, Colour color)
    {
        var sprite = part?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Colour = color;
    }

    public void draw()
    {
        if (startCapChild == null || lineChild == null || endCapChild == null) return;
        var d = endPos - startPos;
        float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        float length = d.Length();
        float bodyWidth = PixelWidth(lineChild);

        var body = lineChild.Transform;
        var startCap = startCapChild.Transform;
        var endCap = endCapChild.Transform;
        var bs = body.LocalScale;
        // A length of 3 with a 50-pixel sprite gives scale 6: 0.5 units wide, times 6. A width of
        // 0 would divide by zero, so the scale becomes 0.
        body.LocalScale = new Vector3(bodyWidth > 0f ? length / bodyWidth * PixelsPerUnit : 0f, thickness, bs.Z);
        startCap.LocalScale = new Vector3(startCap.LocalScale.X, thickness, startCap.LocalScale.Z);
        endCap.LocalScale = new Vector3(endCap.LocalScale.X, thickness, endCap.LocalScale.Z);

        body.LocalEulerAngles = new Vector3(0f, 0f, a);
        startCap.LocalEulerAngles = new Vector3(0f, 0f, a);
        endCap.LocalEulerAngles = new Vector3(0f, 0f, a + 180f);

        // Restarting all three from startPos keeps the += and -= offsets below from piling up over
        // repeated draws; each part keeps its own z.
        body.LocalPosition = new Vector3(startPos.X, startPos.Y, body.LocalPosition.Z);
        startCap.LocalPosition = new Vector3(startPos.X, startPos.Y, startCap.LocalPosition.Z);
        endCap.LocalPosition = new Vector3(startPos.X, startPos.Y, endCap.LocalPosition.Z);

        float rad = a * (MathF.PI / 180f);
        var u = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f);
        // The 0.01 is the inverse of PixelsPerUnit, so the two must change together. Half-width
        // offsets suit sprites pivoted at their centre.
        float bodyHalf = body.LocalScale.X * bodyWidth * 0.5f * 0.01f;
        body.LocalPosition += u * bodyHalf;
        startCap.LocalPosition -= u * (startCap.LocalScale.X * PixelWidth(startCapChild) * 0.5f * 0.01f);
        endCap.LocalPosition += u * (bodyHalf * 2f);
        endCap.LocalPosition += u * (endCap.LocalScale.X * PixelWidth(endCapChild) * 0.5f * 0.01f);
    }

    private static float PixelWidth(SceneObject part) => part.GetComponent<SpriteRenderer>()?.Sprite?.PixelWidth ?? 0f;
}

using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// View and projection matrices in System.Numerics' row-vector form. The engine is left-handed (+z forward); OpenGL
/// looks down −z, so the view mirrors z here. The mirror leaves the picture on screen as it was, so the engine's
/// clockwise front faces are still clockwise there: the renderer flips triangle winding when it uploads a mesh.
/// Nothing outside Rendering sees the mirrored space.
/// </summary>
public static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>OpenGL perspective (depth −1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    public static Matrix4x4 Orthographic(float width, float height, float near, float far) =>
        new(
            2f / width, 0f, 0f, 0f,
            0f, 2f / height, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);

    /// <summary>
    /// Screen position of a world point: pixels from the bottom left, y up, and z the distance in front of the camera
    /// (negative behind it).
    /// </summary>
    public static Vector3 WorldToScreen(Vector3 world, Matrix4x4 viewProjection, float screenWidth, float screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new Vector3((x * 0.5f + 0.5f) * screenWidth, (y * 0.5f + 0.5f) * screenHeight, clip.W);
    }
}

using Engine.Storage;

namespace Game.Cameras;

/// <summary>The race camera as the player set it: a wider or narrower view, its shake, and the view last used.</summary>
public static class CameraKeys
{
    /// <summary>Degrees added to the race camera's field of view.</summary>
    public static readonly PreferenceKey<int> FieldOfViewOffset = PreferenceKey.Setting("FieldOfViewOffset", 0, -10, 15);

    /// <summary>1 shakes the view with speed and on hits, 0 keeps it still.</summary>
    public static readonly PreferenceKey<int> CameraShake = PreferenceKey.Setting("CameraShake", 1, 0, 1);

    /// <summary>The race camera's view when the last run ended (its <see cref="RaceCamera.CameraMode"/>).</summary>
    public static readonly PreferenceKey<int> RaceCameraView = PreferenceKey.Setting("RaceCameraView", 0, 0, 3);
}

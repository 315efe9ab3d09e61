namespace Game.Ads;

/// <summary>How a video ad ended: it could not be shown, the player skipped it, or it played to its end.</summary>
public enum ShowResult { Failed, Skipped, Finished }

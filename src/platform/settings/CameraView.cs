namespace Ridgehaul.Platform;

/// <summary>Where the level's camera starts: behind and above, close behind, or far behind.</summary>
public enum CameraView { Chase, Close, Far }

namespace Ridgehaul.Platform;

/// <summary>What a player can bind. The settings file names them in snake case ("steer_left").</summary>
public enum InputAction
{
    SteerLeft,
    SteerRight,
    Gas,
    Brake,
    Handbrake,
    Unstick,
    Pause,
    Restart,
    Camera,
    Minimap,
    Screenshot,
    FrameRate,
    Ghost,
}

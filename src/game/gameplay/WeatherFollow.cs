using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Keeps the course's weather (a looping particle system on this object) round the camera being drawn.</summary>
public sealed class WeatherFollow : Behaviour
{
    private Camera? _camera;
    private int _frames;

    protected override void OnLateFrame()
    {
        // Looking the camera up walks the scene: do it twice a second, or when the one we had is off.
        if (_camera is not { Enabled: true } || !_camera.Owner.ActiveInHierarchy || ++_frames >= 30)
        {
            _camera = Camera.Main(Runtime);
            _frames = 0;
        }
        if (_camera != null) Transform.Position = _camera.Transform.Position;
    }
}

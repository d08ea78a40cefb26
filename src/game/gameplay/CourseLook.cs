using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// On a course's root: when the course is switched on, the scene's sun, ambient light, fog and
/// every camera's sky take the course's setting. The fifteen courses share one scene, so the
/// one switched on last decides.
/// </summary>
public sealed class CourseLook : Behaviour
{
    public CourseSetting? Setting;

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (Setting is not { } s || Owner.Scene is not { } scene) return;
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
            {
                if (c is SceneLighting light)
                {
                    light.SunDirection = s.SunDirection;
                    light.SunColor = s.SunColor;
                    light.Ambient = s.Ambient;
                    light.FogColor = s.Fog;
                    light.FogStart = s.FogStart_m;
                    light.FogEnd = s.FogEnd_m;
                }
                else if (c is Camera camera) camera.Background = new Vector4(s.Sky, 1f);
            }
    }
}

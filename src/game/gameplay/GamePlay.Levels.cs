using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

// The level catalogue: each level's course, start spot, heading and time.
public sealed partial class GamePlay
{
    public const int StartLives = 3;

    public readonly record struct LevelStart(Vector3 Position, Vector3 Angles, float Seconds);

    /// <summary>Entry N-1 is level N.</summary>
    public static readonly LevelStart[] Catalogue =
    {
        new(new(20f, 296.2f, 350f), new(0f, -90f, 0f), 105f),
        new(new(-372.239f, 313.719f, 367.57f), new(0f, -168.492f, 3.989f), 120f),
        new(new(72.35f, 301.83f, 359.83f), new(-2f, -87f, 0f), 135f),
        new(new(21.75f, 349.57f, 517.62f), new(0f, -96.68401f, 0f), 160f),
        new(new(503.19f, 338.46f, 450.53f), new(0f, -176.609f, 0f), 180f),
        new(new(-27.02f, 347.19f, -132.57f), new(0f, -90f, 0f), 210f),
        new(new(503.26f, 338.39f, 449.92f), new(0f, -169.736f, 0f), 240f),
        new(new(535.73f, 295.28f, 133.89f), new(0f, -162.798f, 0f), 270f),
        new(new(146.17f, 350.25f, 537.79f), new(0f, -290.947f, 0f), 300f),
        new(new(55.92921f, 351.31f, -63.25186f), new(0f, -82.178f, 0f), 330f),
        new(new(-437.73f, 289.04f, 107.52f), new(0f, -37.488f, 0f), 420f),
        new(new(429.2377f, 315.07f, 346.76f), new(0f, -71.64001f, 0f), 480f),
        new(new(445.3637f, 337.93f, -152.0085f), new(4.368f, 39.784f, -1.815f), 540f),
        new(new(74.81f, 301.47f, 360.01f), new(-7.911f, -85.70901f, 0f), 600f),
        new(new(-27.02f, 347.19f, -132.57f), new(0f, -90f, 0f), 660f),
    };

    public void loadlevel()
    {
        switch (leveln)
        {
            case 1 or 16: loadlevel1(); leveln = 1; break;
            case 2: loadlevel2(); break;
            case 3: loadlevel3(); break;
            case 4: loadlevel4(); break;
            case 5: loadlevel5(); break;
            case 6: loadlevel6(); break;
            case 7: loadlevel7(); break;
            case 8: loadlevel8(); break;
            case 9: loadlevel9(); break;
            case 10: loadlevel10(); break;
            case 11: loadlevel11(); break;
            case 12: loadlevel12(); break;
            case 13: loadlevel13(); break;
            case 14: loadlevel14(); break;
            case 15: loadlevel15(); break;
            default:
                Runtime.Log.Error($"No level {leveln}: nothing is loaded.");
                break;
        }
    }

    public void loadlevel1() => Load(level1, 1);
    public void loadlevel2() => Load(level2, 2);
    public void loadlevel3() => Load(level3, 3);
    public void loadlevel4() => Load(level4, 4);
    public void loadlevel5() => Load(level5, 5);
    public void loadlevel6() => Load(level6, 6);
    public void loadlevel7() => Load(level7, 7);
    public void loadlevel8() => Load(level8, 8);
    public void loadlevel9() => Load(level9, 9);
    public void loadlevel10() => Load(level10, 10);
    public void loadlevel11() => Load(level11, 11);
    public void loadlevel12() => Load(level12, 12);
    public void loadlevel13() => Load(level13, 13);
    public void loadlevel14() => Load(level14, 14);
    public void loadlevel15() => Load(level15, 15);

    private void Load(SceneObject? course, int level)
    {
        var start = Catalogue[level - 1];
        course?.SetActive(true);
        Transform.Position = start.Position;
        Transform.LocalEulerAngles = start.Angles;
        truck_position_save = Transform.Position;
        truck_angle_save = Transform.EulerAngles;
        lives = StartLives;
        startTime = start.Seconds;
        savedtime = startTime;
    }
}

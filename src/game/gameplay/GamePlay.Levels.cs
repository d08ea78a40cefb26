using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

// The level loaders: each switches its course on and puts the vehicle on the catalogue's start spot.
public sealed partial class GamePlay
{
    public const int StartLives = 3;

    /// <summary>The fifteen course roots in level order, entry N-1 for level N: loops read the numbered fields through this.</summary>
    /// <summary>The root of the player-made course, when one is being played.</summary>
    public SceneObject? customcourse;

    /// <summary>Whether this run carries the crates: the catalogue's cargo levels, or what a player-made course says.</summary>
    public bool IsCargoRun => CustomRun.Current is { } custom ? custom.CargoRun : LevelCatalogue.IsCargoRun(leveln);

    public IReadOnlyList<SceneObject?> CourseRoots =>
        new[] { level1, level2, level3, level4, level5, level6, level7, level8, level9, level10, level11, level12, level13, level14, level15 };

    /// <summary>The root of level N's course (1 to 15), else null; for per-frame code, which should not make <see cref="CourseRoots"/>.</summary>
    public SceneObject? CourseRoot(int level) => level switch
    {
        1 => level1, 2 => level2, 3 => level3, 4 => level4, 5 => level5, 6 => level6, 7 => level7, 8 => level8,
        9 => level9, 10 => level10, 11 => level11, 12 => level12, 13 => level13, 14 => level14, 15 => level15,
        _ => null,
    };

    /// <summary>Switches on the course of <see cref="leveln"/> and puts the vehicle on its start spot, with full lives and time.</summary>
    public void loadlevel()
    {
        if (CustomRun.Current is { } custom)
        {
            LoadCustom(custom);
            return;
        }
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

    /// <summary>Level N's loader (one per level, as the game names them): its course on, the vehicle on its start spot.</summary>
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

    /// <summary>A player-made course: its own root, the start spot of the level it names, its own time.</summary>
    private void LoadCustom(CustomCourse custom)
    {
        Load(customcourse, custom.StartLevel);
        startTime = custom.TimeLimit_s;
        savedtime = startTime;
    }

    private void Load(SceneObject? course, int level)
    {
        var start = LevelCatalogue.Levels[level - 1];
        course?.GetComponent<CourseOnFirstUse>()?.EnsureBuilt();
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

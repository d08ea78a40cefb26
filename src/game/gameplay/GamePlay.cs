using System.Collections;
using System.Numerics;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul;

/// <summary>
/// One run of one level, on the player's vehicle. The run's state is static because course
/// objects (checkpoints, crates) and the level screen write into it, and the level number
/// must outlive the scene load that starts the run.
/// </summary>
public sealed partial class GamePlay : Behaviour
{
    public ChaseCamera? zorvc;
    public Canvas? zorvcanvas;
    public Button? watchadBtn;

    // Run state. Start-up resets the flags it owns; the rest carry over from the last run.
    public static int coins;
    public static int leveln = 1;
    public static int lives;
    public static int cargoamount;

    public ParticleSystem? blast, finis, coinsss, cp, exp;

    public static float startTime;
    public static float savedtime;
    public static bool stop;
    public static bool onceplus;
    public static bool timernull;
    public static bool strt;
    public static bool adcheck;
    public static int cutwhich;
    public static int CountForRateUs;

    public SceneObject? level1, level2, level3, level4, level5, level6, level7, level8,
        level9, level10, level11, level12, level13, level14, level15;

    public SceneObject? image;
    public MeshRenderer? body, body2;
    public SceneObject? cargo, cargoc;
    public SceneObject? cargoc1, cargoc2, cargoc3;
    public SceneObject? cargo1, cargo2, cargo3;
    public SceneObject? slide;
    public SceneObject? text1, text2;
    public SceneObject? imgcanvas;
    public SceneObject? t1, t2, t1c, t2c;
    public MeshRenderer? ATVbody, ATVbody2;

    public static Vector3 truck_position_save;
    public static Vector3 truck_angle_save;
    public static bool restartcheck;
    public static bool wincheck;
    public static bool losecheck;
    public static bool soundcheck = true;
    public static bool failno = true;
    public static bool timersoundcheck = true;

    /// <summary>The time ran out or the last life went: only continue, restart or the menu start the run again.</summary>
    public static bool RunFailed;

    public Button? reset_button;
    public SceneObject? cut;
    public SceneObject? levelwinpanel;
    public SceneObject? ZORVCam;
    public SceneObject? LevelFailPanel;
    public SceneObject? rateuspopup;
    public SceneObject? GameWinPanel;
    public SceneObject? timeoverpopup;
    public SceneObject? controls;
    public SceneObject? WATCpanel;
    public SceneObject? noadavailable;
    public SceneObject? nointernetconnected;
    public SceneObject? countdown;
    public SceneObject? loadingpanel;
    public Text? cointext, timer_text, livestext, lev;

    public Material?[] mats = new Material?[5];
    public Material?[] Atvmats = new Material?[5];
    private Material[] mymaterial = new Material[3];
    private Material[] themmaterial = new Material[3];

    public static Vector3 c1, c2, c3;
    public static Vector3 ca1, ca2, ca3;

    public AudioSource? ButtonSound, LevelWinSound, LevelFailSound, Startsound, TimerSound, BGSound,
        Coins, checkpoint, pendullum, explosion, crack, fallsound, cuckoosound;

    public static GamePlay? instance;
}

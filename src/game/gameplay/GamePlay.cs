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
    /// <summary>The chase camera behind the vehicle.</summary>
    public ChaseCamera? zorvc;
    /// <summary>The on-screen driving controls, hidden while a panel or the finish cut covers the level.</summary>
    public Canvas? zorvcanvas;
    /// <summary>The continue button of the fail panel (watch a video for another go).</summary>
    public Button? watchadBtn;

    // Run state. Start-up resets the flags it owns; the rest carry over from the last run.

    /// <summary>Coins picked up this run; a win pays twice this into the store.</summary>
    public static int coins;

    /// <summary>The level being played, 1 to 15 (16, one past the last, loads level 1).</summary>
    public static int leveln = 1;

    /// <summary>Lives left in this run; losing the last one fails it.</summary>
    public static int lives;

    /// <summary>Crates still on the truck's bed; one falling off counts it down.</summary>
    public static int cargoamount;

    /// <summary>Effects played where things happen: a barrel's blast, the finish, a coin, a checkpoint, an explosion.</summary>
    public ParticleSystem? blast, finis, coinsss, cp, exp;

    /// <summary>Seconds left on the clock.</summary>
    public static float startTime;

    /// <summary>The level's full time, put back on the clock when a failed run is continued.</summary>
    public static float savedtime;

    /// <summary>True once the finish is crossed: the vehicle is held.</summary>
    public static bool stop;

    /// <summary>True once this win's progress and coins are paid, so a second touch of the finish pays nothing.</summary>
    public static bool onceplus;

    /// <summary>True while running out of time can still end the run.</summary>
    public static bool timernull;

    /// <summary>True once the start line is crossed: the clock runs.</summary>
    public static bool strt;

    /// <summary>True when the next win or fail panel may show a full-screen ad.</summary>
    public static bool adcheck;

    /// <summary>Which of the three intro camera moves this run plays, 1 to 3.</summary>
    public static int cutwhich;

    /// <summary>Wins counted towards asking for a rating, as last read from the store.</summary>
    public static int CountForRateUs;

    /// <summary>The fifteen course roots, one per level; only the one being played is switched on.</summary>
    public SceneObject? level1, level2, level3, level4, level5, level6, level7, level8,
        level9, level10, level11, level12, level13, level14, level15;

    /// <summary>The intro card's picture.</summary>
    public SceneObject? image;
    /// <summary>The truck's two painted body parts.</summary>
    public MeshRenderer? body, body2;
    /// <summary>The truck's crates, and the win panel's row of crate marks.</summary>
    public SceneObject? cargo, cargoc;
    /// <summary>The win panel's marks, one per crate brought home.</summary>
    public SceneObject? cargoc1, cargoc2, cargoc3;
    /// <summary>The three crates on the truck's bed.</summary>
    public SceneObject? cargo1, cargo2, cargo3;
    /// <summary>The intro card that slides in at the start.</summary>
    public SceneObject? slide;
    /// <summary>The intro card's words: for a cargo run, and for any other run.</summary>
    public SceneObject? text1, text2;
    /// <summary>The intro card's canvas.</summary>
    public SceneObject? imgcanvas;
    /// <summary>The truck's and the ATV's navigation arrows, and the countdown's title and hint.</summary>
    public SceneObject? t1, t2, t1c, t2c;
    /// <summary>The ATV's two painted body parts.</summary>
    public MeshRenderer? ATVbody, ATVbody2;

    /// <summary>The respawn point: the start spot, then the last checkpoint passed.</summary>
    public static Vector3 truck_position_save;

    /// <summary>The vehicle's Euler angles, degrees, at the respawn point.</summary>
    public static Vector3 truck_angle_save;

    /// <summary>True once a crate has fallen off: losing the last one costs a life.</summary>
    public static bool restartcheck;

    /// <summary>True once the finish is reached: the run is won and the clock can no longer fail it.</summary>
    public static bool wincheck;

    /// <summary>True once the time is over: the finish no longer counts.</summary>
    public static bool losecheck;

    /// <summary>True while the run's sounds may play; the win and fail panels switch it off.</summary>
    public static bool soundcheck = true;

    /// <summary>True when a life can be lost; off for a moment after a respawn so one crash costs one life.</summary>
    public static bool failno = true;

    /// <summary>True when the low-time warning may tick; it ticks at most once a second.</summary>
    public static bool timersoundcheck = true;

    /// <summary>The time ran out or the last life went: only continue, restart or the menu start the run again.</summary>
    public static bool RunFailed;

    /// <summary>The unstick button.</summary>
    public Button? reset_button;
    /// <summary>The camera of the finish cut.</summary>
    public SceneObject? cut;
    /// <summary>The level won panel.</summary>
    public SceneObject? levelwinpanel;
    /// <summary>The chase camera's object, off while the finish cut plays.</summary>
    public SceneObject? ZORVCam;
    /// <summary>The level failed panel.</summary>
    public SceneObject? LevelFailPanel;
    // Says where a respawn puts the vehicle back.
    private bool _checkpointReached;

    /// <summary>The question: rate the game?</summary>
    public SceneObject? rateuspopup;
    /// <summary>The panel after the last level is won.</summary>
    public SceneObject? GameWinPanel;
    /// <summary>The "time over" notice.</summary>
    public SceneObject? timeoverpopup;
    /// <summary>The on-screen driving controls' object.</summary>
    public SceneObject? controls;
    /// <summary>The question: watch a video to continue?</summary>
    public SceneObject? WATCpanel;
    /// <summary>The "no video available" panel.</summary>
    public SceneObject? noadavailable;
    /// <summary>The "no internet" panel.</summary>
    public SceneObject? nointernetconnected;
    /// <summary>The respawn countdown.</summary>
    public SceneObject? countdown;
    /// <summary>The loading screen shown on the way to another scene.</summary>
    public SceneObject? loadingpanel;
    /// <summary>The HUD's coins, clock, lives and level number.</summary>
    public Text? cointext, timer_text, livestext, lev;

    /// <summary>The truck's five paints, by garage slot.</summary>
    public Material?[] mats = new Material?[5];
    /// <summary>The ATV's five paints, by garage slot.</summary>
    public Material?[] Atvmats = new Material?[5];
    private Material[] mymaterial = new Material[3];
    private Material[] themmaterial = new Material[3];

    /// <summary>Where each crate rides, in the vehicle's axes, so a respawn puts it back on the bed.</summary>
    public static Vector3 c1, c2, c3;

    /// <summary>Each crate's Euler angles, degrees, when its place was taken.</summary>
    public static Vector3 ca1, ca2, ca3;

    /// <summary>The run's sounds.</summary>
    public AudioSource? ButtonSound, LevelWinSound, LevelFailSound, Startsound, TimerSound, BGSound,
        Coins, checkpoint, pendullum, explosion, crack, fallsound, cuckoosound;

    /// <summary>The level scene's run, while one is loaded.</summary>
    public static GamePlay? instance;
}

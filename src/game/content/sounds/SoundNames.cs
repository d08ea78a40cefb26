/*
 * Holds the sound keys as compile-time constants, so a misspelt member fails to build, and a
 * changed value reaches other assemblies only once they are recompiled.
 */
namespace Ridgehaul.Content;

/// <summary>The names game code asks the <see cref="SoundBank"/> for.</summary>
public static class SoundNames
{
    public const string Engine = "engine";
    public const string Coin = "coin";
    public const string Checkpoint = "checkpoint";
    public const string Start = "start";
    public const string Explosion = "explosion";
    public const string Crack = "crack";
    public const string Fall = "fall";
    public const string Pendulum = "pendulum";
    public const string Tick = "tick";
    public const string Win = "win";
    public const string Fail = "fail";
    public const string Button = "button";
    public const string ArrowTap = "arrowtap";
    public const string CargoDrop = "cargodrop";
    public const string Cannon = "cannon";
    /// <summary>
    /// Music keys put an underscore between words, while arrowtap and cargodrop run theirs
    /// together, so a key can't be worked out from its constant's name.
    /// </summary>
    public const string MusicMenu = "music_menu";
    public const string MusicLevel = "music_level";
}

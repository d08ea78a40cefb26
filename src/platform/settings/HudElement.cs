namespace Ridgehaul.Platform;

/// <summary>The parts of the level's HUD a player can hide.</summary>
public enum HudElement { Level, Timer, Lives, Speed, Distance, Minimap, Cargo }

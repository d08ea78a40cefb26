/*
 * Sets where Text.Align places lines; Text starts at Center, not Left.
 */
namespace Ridgehaul.Platform;

public enum TextAlign { Left, Center, Right }

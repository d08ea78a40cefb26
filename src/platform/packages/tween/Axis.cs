/*
 * Selects which local position coordinate a Tween reads and moves.
 */
namespace Ridgehaul.Platform;

public enum Axis { X, Y, Z }

/*
 * Selects the curve Easing.Apply uses to shape a tween's progress.
 */
namespace Ridgehaul.Platform;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InOutSine, OutBack }

/*
 * Names two window modes; a field left unset means Windowed.
 */
namespace Ridgehaul.Platform;

public enum WindowMode { Windowed, Borderless }

/*
 * Names two speed units; a field left unset means Kmh.
 */
namespace Ridgehaul.Platform;

public enum SpeedUnit { Kmh, Mph }

/*
 * Names the minimap sizes; the options file stores them in lower case.
 */
namespace Ridgehaul.Platform;

public enum MinimapSize { Off, Small, Medium, Large }

/*
 * Three exclusive rebind states; a field left unset starts Idle.
 */
namespace Ridgehaul.Platform;

public enum RebindState { Idle, Waiting, Conflict }

namespace Ridgehaul.Platform;

/// <summary>Reports refused physics input to the runtime's log, even from a component not yet on an object.</summary>
internal static class PhysicsLog
{
    public static void Error(Component component, string message)
    {
        var log = TryLog(component, out string name);
        log?.Error($"{component.GetType().Name} on '{name}': {message}");
    }

    private static IDevLog? TryLog(Component component, out string name)
    {
        try
        {
            name = component.Owner.Name;
            return component.Owner.Scene?.Runtime.Log;
        }
        catch (InvalidOperationException)
        {
            // Not on an object yet: the value is still refused, there is just nowhere to say so.
            name = "(no object)";
            return null;
        }
    }
}

namespace Ridgehaul.Platform;

/// <summary>Which of an action's three bindings.</summary>
public enum BindingSlot { Primary, Secondary, Pad }

namespace Ridgehaul.Platform;

/// <summary>A public field that a copy made from a template does not take over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

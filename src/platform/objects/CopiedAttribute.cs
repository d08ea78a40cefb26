namespace Ridgehaul.Platform;

/// <summary>A non-public field that a copy made from a template takes over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopiedAttribute : Attribute { }

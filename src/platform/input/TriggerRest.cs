namespace Ridgehaul.Platform;

/// <summary>
/// Where a pad's triggers read when let go. Most report -1 released .. 1 pulled, but some read 0
/// until first touched, and some report 0..1.
/// </summary>
public enum TriggerRest
{
    /// <summary>-1..1, but a trigger that has only ever read 0 counts as released.</summary>
    Auto,
    /// <summary>Always -1 released .. 1 pulled.</summary>
    MinusOne,
    /// <summary>0 released .. 1 pulled.</summary>
    Zero,
}

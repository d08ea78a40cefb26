namespace Ridgehaul.Platform;

/// <summary>
/// Hands the left and right keys (and the pad's bumpers) to a screen's previous and next
/// buttons, for screens that browse pages such as a garage's vehicles. They act only while the
/// buttons themselves could be clicked; a focused slider keeps left and right for itself.
/// </summary>
public sealed class BrowseButtons : Component
{
    public Button? Previous;
    public Button? Next;
}

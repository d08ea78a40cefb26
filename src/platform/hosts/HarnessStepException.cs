namespace Ridgehaul.Platform;

/// <summary>A named test step failed or a named wait ran out: the message says which, and at which frame.</summary>
public sealed class HarnessStepException : Exception
{
    public HarnessStepException(string message, Exception? inner = null) : base(message, inner) { }
}

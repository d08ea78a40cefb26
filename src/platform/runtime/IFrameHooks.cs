namespace Ridgehaul.Platform;

/// <summary>What a host plugs into the frame: reading input and drawing.</summary>
public interface IFrameHooks
{
    void PollInput(InputState input);
    void Present(Runtime runtime);
}

namespace Ridgehaul.Platform;

/// <summary>Advances the simulated ad network once a frame, on real time.</summary>
internal sealed class AdSimulationDriver : Behaviour
{
    public SimulatedAdNetwork? Network;

    protected override void OnFrame() => Network?.Advance();
}

using System.Globalization;

namespace Beatkeeper.Game.Tutorials;

/// <summary>
/// The count of tutorial points spawned so far, shared by all points of a run: 0 when the run starts, never
/// reset. One counter serves one engine (the game scene's installer makes it), so two games never share it.
/// </summary>
public sealed class TutorialPointCounter
{
    private string? _pulseId;
    private int _pulseIdNumber;

    public int pointNumber;

    /// <summary>The pulse identifier of the current count, made once per count rather than on every pulse.</summary>
    public string PulseId()
    {
        if (_pulseId is null || _pulseIdNumber != pointNumber)
        {
            _pulseIdNumber = pointNumber;
            _pulseId = TutorialPoint.PulseIdPrefix + pointNumber.ToString(CultureInfo.InvariantCulture);
        }

        return _pulseId;
    }
}

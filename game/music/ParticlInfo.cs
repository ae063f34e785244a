using System.Collections;
using Beatkeeper.Platform.Scene;
using Beatkeeper.Platform.Time;

namespace Beatkeeper.Game.Music;

/// <summary>
/// The state of one frequency band of the spectrum analyser, on the band's particle object: whether the
/// band may fire, and the scaled value it held one frame ago.
/// </summary>
public sealed class ParticlInfo : Component
{
    /// <summary>How long a band stays silent after a hit, in scaled seconds.</summary>
    public const float Cooldown = 0.35f;

    /// <summary>The band may fire; false during its cooldown.</summary>
    public bool cdOff = true;

    /// <summary>The band's scaled value, stored one frame after the step that measured it.</summary>
    public float lastSavedFreqFromThePast;

    /// <summary>Stores <paramref name="freq"/> one frame from now; nothing while the object is inactive.</summary>
    public void SaveAverageFreqFromThePast(float freq)
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(SaveNextFrame(freq));
    }

    /// <summary>Lets the band fire again 0.35 s from now; nothing while the object is inactive.</summary>
    public void SetupVis()
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(EndCooldown());
    }

    private IEnumerator SaveNextFrame(float freq)
    {
        yield return null;
        lastSavedFreqFromThePast = freq;
    }

    private IEnumerator EndCooldown()
    {
        yield return new WaitForSeconds(Cooldown);
        cdOff = true;
    }
}

using Beatkeeper.Platform.SceneGraph;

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

    // Values waiting for the frame after the one they were measured in, oldest first. The analyser gives one
    // per physics step, so a frame holds one or two; the array grows if a long frame brings more.
    private (float Value, int Frame)[] pending = new (float, int)[4];
    private int pendingCount;

    /// <summary>Stores <paramref name="freq"/> one frame from now; nothing while the object is inactive.</summary>
    public void SaveAverageFreqFromThePast(float freq)
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (pendingCount == pending.Length) Array.Resize(ref pending, pending.Length * 2);
        pending[pendingCount++] = (freq, Time.FrameCount);
    }

    /// <summary>Lets the band fire again 0.35 s from now; nothing while the object is inactive.</summary>
    public void SetupVis()
    {
        if (GameObject.ActiveInHierarchy) Invoke(nameof(EndCooldown), Cooldown);
    }

    // Nothing reads the stored value between the updates and the end of the frame step, so storing it in the
    // next frame's update is the same as storing it at any later point of that frame.
    protected override void Update()
    {
        if (pendingCount == 0) return;
        int frame = Time.FrameCount, applied = 0;
        while (applied < pendingCount && pending[applied].Frame < frame) lastSavedFreqFromThePast = pending[applied++].Value;
        if (applied == 0) return;
        Array.Copy(pending, applied, pending, 0, pendingCount - applied);
        pendingCount -= applied;
    }

    // A deactivated band forgets what it was about to store, as a stopped wait would.
    protected override void OnDisable() => pendingCount = 0;

    private void EndCooldown() => cdOff = true;
}

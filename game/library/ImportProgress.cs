namespace Beatkeeper.Game.Library;

/// <summary>How far the import worker has come with the file it analyses, 0 to 1, read by the game each frame.</summary>
public sealed class ImportProgress : IProgress<float>
{
    private volatile float _value;

    public float Value => _value;

    public void Report(float value) => _value = Math.Clamp(value, 0f, 1f);

    public void Reset() => _value = 0f;
}

using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Demo;

/// <summary>Sweeps the fill amount of its images back and forth, each a little behind the one before.</summary>
public sealed class DemoFillAnimator : Component
{
    public List<Image> Images { get; } = new();

    public float Period { get; set; } = 3f;

    protected override void Update()
    {
        for (int i = 0; i < Images.Count; i++)
        {
            float phase = (float)(Time.Time / Period) + (i * 0.17f);
            Images[i].FillAmount = 0.5f - (0.5f * MathF.Cos(phase * 2f * MathF.PI));
        }
    }
}

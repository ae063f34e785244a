using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Demo;

/// <summary>Counts the clicks of the demo's button on its label, with a blip for each.</summary>
public sealed class DemoClickCounter : Component
{
    public Text? Label { get; set; }

    public AudioSource? Sound { get; set; }

    public int Clicks { get; private set; }

    public void Clicked()
    {
        Clicks++;
        if (Label is not null) Label.Content = LabelFor(Clicks);
        Sound?.Play();
    }

    public static string LabelFor(int clicks) => clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
}

using System.Globalization;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Library;

/// <summary>
/// The menu's strip for songs being added: a progress bar with the file's name while one is analysed, then the
/// outcome ("Added ...", or why a file was refused) for a few seconds.
/// </summary>
public sealed class ImportProgressView : Component
{
    /// <summary>Seconds an outcome stays on screen.</summary>
    public const float MessageSeconds = 6f;

    /// <summary>The strip itself, hidden when there is nothing to say.</summary>
    public GameObject strip = null!;

    public Image fill = null!;
    public Text label = null!;

    /// <summary>The last outcome shown, for tests and the log.</summary>
    public string Message { get; private set; } = "";

    private float messageUntil = float.NegativeInfinity;

    /// <summary>Shows the bar at <paramref name="progress"/> for <paramref name="fileName"/>, with how many more wait.</summary>
    public void ShowProgress(string fileName, float progress, int waiting)
    {
        strip.SetActive(true);
        fill.GameObject.SetActive(true);
        fill.FillAmount = progress;
        string more = waiting > 0 ? $", {waiting.ToString(CultureInfo.InvariantCulture)} more to come" : "";
        label.Content = $"Adding {Shorten(fileName)}: {(progress * 100f).ToString("0", CultureInfo.InvariantCulture)}%{more}";
    }

    /// <summary>Shows an outcome for <see cref="MessageSeconds"/> (real time, so a frozen menu still clears it).</summary>
    public void ShowMessage(string message)
    {
        Message = message;
        strip.SetActive(true);
        fill.GameObject.SetActive(false);
        label.Content = message;
        messageUntil = (float)Time.RealTime + MessageSeconds;
    }

    /// <summary>Hides the strip once its message has been read.</summary>
    public void ShowIdle()
    {
        if (Time.RealTime < messageUntil) return;
        if (strip.ActiveSelf) strip.SetActive(false);
    }

    private static string Shorten(string name) => name.Length <= 28 ? name : name[..25] + "...";
}

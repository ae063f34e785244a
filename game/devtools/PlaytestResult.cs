using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Beatkeeper.Game.Devtools;

/// <summary>The outcome of one played song, as a playtest reports it in one line of JSON.</summary>
public sealed record PlaytestResult
{
    /// <summary>The song record's name.</summary>
    public string Song { get; init; } = "";

    /// <summary>
    /// The title of an added song, whose record name is only its key (added_ and its hash); null for a catalogue
    /// song, whose name already says which it is (its line keeps the fields it always had).
    /// </summary>
    public string? Title { get; init; }

    /// <summary>The entries of the song's beat track (the most balls there are to catch).</summary>
    public int Beats { get; init; }

    public int Caught { get; init; }

    public int Missed { get; init; }

    public int Score { get; init; }

    /// <summary>Bonus balls caught in the song.</summary>
    public int Bonus { get; init; }

    public int Stars { get; init; }

    /// <summary>How the song ended: "Won", "Lost", or "Stopped" when the run's time or its window ended it first.</summary>
    public string State { get; init; } = "";

    /// <summary>Seconds of game time stepped since the program started.</summary>
    public double SimulatedSeconds { get; init; }

    /// <summary>Seconds of the wall clock since the program started.</summary>
    public double WallSeconds { get; init; }

    /// <summary>Caught balls over beat-track entries (0 for an empty track).</summary>
    public double CaughtShare => Beats == 0 ? 0 : Caught / (double)Beats;

    /// <summary>{"song":...,("title":..., for an added song),"beats":...,"caught":...,"missed":...,"score":...,"bonus":...,"stars":...,"state":...,"simulatedSeconds":...,"wallSeconds":...}</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("song", Song);
            if (Title is not null) json.WriteString("title", Title);
            json.WriteNumber("beats", Beats);
            json.WriteNumber("caught", Caught);
            json.WriteNumber("missed", Missed);
            json.WriteNumber("score", Score);
            json.WriteNumber("bonus", Bonus);
            json.WriteNumber("stars", Stars);
            json.WriteString("state", State);
            json.WriteNumber("simulatedSeconds", Math.Round(SimulatedSeconds, 3));
            json.WriteNumber("wallSeconds", Math.Round(WallSeconds, 3));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public override string ToString() =>
        $"{Title ?? Song}: {State}, {Caught}/{Beats} caught ({CaughtShare.ToString("P1", CultureInfo.InvariantCulture)}), {Stars} stars";
}

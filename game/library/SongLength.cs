using System.Globalization;

namespace Beatkeeper.Game.Library;

/// <summary>A song's length as players read it: "3:07".</summary>
public static class SongLength
{
    public static string Format(double seconds)
    {
        int whole = (int)Math.Round(Math.Max(0, seconds));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}

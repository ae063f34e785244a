/*
 * Tests RockMeter by itself, without a scene or an engine: the meter value (rock), the run of
 * catches (run) and what is derived from them. Catch and Miss change both values, while Band,
 * LosesSong and NeedleX read rock, so those tests simply set it. TakePraise is asked after each
 * catch and starts the run again when it grants a praise.
 */
using Beatkeeper.Game.Score;

namespace Beatkeeper.Game.Tests.Score;

public sealed class RockMeterModelTests
{
    /// <summary>
    /// A catch adds 25 up to 150 and 5 to the run; a miss takes 35 down to 0 and clears the run. So
    /// "ccm" goes 100, 125, 90, and "mmc" goes 40, 5, 30 with a run of 5.
    /// </summary>
    [Theory]
    [InlineData("", 75f, 0f)]
    [InlineData("c", 100f, 5f)]
    [InlineData("ccc", 150f, 15f)]
    [InlineData("cccc", 150f, 20f)]
    [InlineData("m", 40f, 0f)]
    [InlineData("mm", 5f, 0f)]
    [InlineData("mmm", 0f, 0f)]
    [InlineData("mmmm", 0f, 0f)]
    [InlineData("ccm", 90f, 0f)]
    [InlineData("mmc", 30f, 5f)]
    public void Catches_and_misses_move_the_meter_and_the_run_within_their_ranges(string plays, float rock, float run)
    {
        var meter = new RockMeter();
        foreach (char play in plays)
        {
            if (play == 'c') meter.Catch();
            else meter.Miss();
        }

        Assert.Equal((rock, run), (meter.rock, meter.run));
    }

    [Fact]
    public void A_miss_stops_at_the_floor_it_is_given()
    {
        var meter = new RockMeter { rock = 5f };
        // 5 - 35 would be -30, but the given floor stops it at 1, which does not count as empty.
        meter.Miss(floor: 1f);
        Assert.Equal(1f, meter.rock);
        Assert.False(meter.IsEmpty);
    }

    /// <summary>
    /// A band includes its lower bound and ends just before the next one. Empty and Full are the
    /// single values 0 and 150, and values outside 0 to 150 belong to None.
    /// </summary>
    [Theory]
    [InlineData(0f, MeterBand.Empty)]
    [InlineData(5f, MeterBand.Red)]
    [InlineData(37.99f, MeterBand.Red)]
    [InlineData(38f, MeterBand.Yellow)]
    [InlineData(109.99f, MeterBand.Yellow)]
    [InlineData(110f, MeterBand.Green)]
    [InlineData(149.99f, MeterBand.Green)]
    [InlineData(150f, MeterBand.Full)]
    [InlineData(-5f, MeterBand.None)]
    [InlineData(155f, MeterBand.None)]
    public void Each_value_falls_in_one_band(float rock, MeterBand band) =>
        Assert.Equal(band, new RockMeter { rock = rock }.Band);

    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(0f, true, false)]
    [InlineData(5f, false, false)]
    public void Only_an_empty_meter_loses_the_song_and_god_mode_keeps_it(float rock, bool godMode, bool loses) =>
        Assert.Equal(loses, new RockMeter { rock = rock }.LosesSong(godMode));

    [Fact]
    public void The_twentieth_catch_in_a_row_earns_one_praise_and_the_run_starts_again()
    {
        var meter = new RockMeter();
        var praised = new List<int>();
        for (int i = 1; i <= 45; i++)
        {
            meter.Catch();
            if (meter.TakePraise()) praised.Add(i);
        }

        Assert.Equal([20, 40], praised);
        // The praises at 20 and 40 restart the run, so the last five catches leave 5 * 5 = 25.
        Assert.Equal(25f, meter.run);
    }

    [Fact]
    public void A_reset_puts_the_meter_in_the_middle_and_clears_the_run_and_a_refill_keeps_the_run()
    {
        var meter = new RockMeter { rock = 10f, run = 35f };
        meter.Refill();
        Assert.Equal((75f, 35f), (meter.rock, meter.run));
        meter.Reset();
        Assert.Equal((75f, 0f), (meter.rock, meter.run));
    }

    /// <summary>
    /// A 16:9 window moves the needle 3.5 per point from 75, so 150 gives 75 * 3.5 = 262.5. A tall
    /// one moves it 230 / 75 per point, so 37.5 gives -115. A width of 0 still yields 0 at the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 150f, 262.5f)]
    [InlineData(1080, 1920, 0f, -262.5f)]
    [InlineData(1080, 2160, 150f, 230f)]
    [InlineData(1080, 2160, 37.5f, -115f)]
    [InlineData(0, 1920, 75f, 0f)]
    public void The_needle_stands_at_0_for_75_and_reaches_further_on_tall_windows(int width, int height, float rock, float x) =>
        Assert.Equal(x, new RockMeter { rock = rock }.NeedleX(width, height), 3);
}

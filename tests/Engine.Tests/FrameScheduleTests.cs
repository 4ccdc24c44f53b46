namespace Engine.Tests;

public class FrameScheduleTests
{
    // Runs frames whose work takes the given milliseconds at 30 a second; returns when each frame started.
    static List<double> Run(params double[] workMs)
    {
        var schedule = new FrameSchedule();
        var now = 0.0;
        var starts = new List<double>();
        foreach (var work in workMs)
        {
            starts.Add(now);
            now += work / 1000;
            now += schedule.Wait(now, 30);
        }
        starts.Add(now);
        return starts;
    }

    // The schedule starts when the first frame ends.
    [Theory]
    // Work that fits: one period apart.
    [InlineData(new[] { 10.0, 10, 10, 10, 10, 10 })]
    // Late frames between quick ones are made up, so the rate holds on average.
    [InlineData(new[] { 38.0, 28, 38, 28, 38, 28 })]
    [InlineData(new[] { 20.0, 45, 20, 20, 45, 20 })]
    public void Frames_whose_work_fits_on_average_keep_the_rate(double[] workMs)
    {
        var starts = Run(workMs);
        Assert.Equal(starts[1] + (workMs.Length - 1) / 30.0, starts[^1], 6);
    }

    [Fact]
    public void A_stall_starts_the_schedule_afresh_instead_of_a_burst_of_frames()
    {
        var starts = Run(10, 2000, 10, 10);
        var afterStall = starts[2];
        Assert.Equal(afterStall + 1 / 30.0, starts[3], 6);
        Assert.Equal(afterStall + 2 / 30.0, starts[4], 6);
    }

    [Fact]
    public void Work_slower_than_the_rate_waits_nothing()
    {
        var schedule = new FrameSchedule();
        var now = 0.0;
        for (var i = 0; i < 5; i++)
        {
            now += 0.050;
            Assert.Equal(0.0, schedule.Wait(now, 30));
        }
    }
}

/*
 * Drives a LevelCourse through limits, scores and endings without a board, and reads back both its
 * state and the steps it logged as StepText. CheckEnd turns the goals, the limit and the busy flag
 * into an outcome at most once per decision. Resume reopens an attempt that ran out, GiveUp closes
 * it without an outcome, and Reset returns it to zero.
 */
using Xunit;

namespace Quobbin.Rules.Tests;

/// <summary>The limit, the score and the end of an attempt, each change a step.</summary>
public class LevelCourseTests
{
    /// <summary>
    /// Goals are judged before the limit: with limit 0 and goals met the outcome is Won, not
    /// OutOfLimit. A won step carries the score and then the limit left, so 70 points with 3 moves
    /// left reads "won 70 3".
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool, LevelEnd, string> EndChecks => new()
    {
        // name, limit left, goals met, busy, decided before, the outcome, the steps of the check
        { "goals met on the last move win", 0, true, false, false, LevelEnd.Won, "won 70 0" },
        { "goals met with moves left win", 3, true, false, false, LevelEnd.Won, "won 70 3" },
        { "a limit of 0 with goals unmet runs out", 0, false, false, false, LevelEnd.OutOfLimit, "out 70" },
        { "moves left and goals unmet go on", 2, false, false, false, LevelEnd.None, "" },
        { "no check while the finale places boosters or a collecting pass runs", 0, true, true, false, LevelEnd.None, "" },
        { "a decided attempt is not checked again", 0, false, false, true, LevelEnd.None, "" },
    };

    [Theory]
    [MemberData(nameof(EndChecks))]
    public void The_end_check_decides_once_and_writes_its_step(string name, int limit, bool goals, bool busy, bool decided, LevelEnd outcome, string steps)
    {
        var course = new LevelCourse();
        course.SetLimit(limit);
        course.AddScore(70);
        course.MarkFinished(decided);
        // SetLimit and AddScore write steps of their own, so the log is emptied here to leave only
        // what the check adds.
        course.Log.Clear();

        Assert.True(outcome == course.CheckEnd(goals, busy), name);
        Assert.Equal(steps, StepText.Of(course.Log.Steps));
        // An attempt marked finished beforehand stays finished although the check returns None;
        // otherwise only a real outcome finishes it.
        Assert.Equal(decided || outcome != LevelEnd.None, course.Finished);
    }

    [Fact]
    public void Changes_are_written_in_order_and_an_attempt_goes_on_with_more_of_its_limit()
    {
        var course = new LevelCourse();
        course.SetLimit(1);
        course.AddScore(20);
        course.SetLimit(0);
        Assert.Equal(LevelEnd.OutOfLimit, course.CheckEnd(goalsComplete: false, busy: false));

        // Resuming clears the finished mark and logs the new limit but keeps the score, so 30 more
        // points on top of 20 log as "score 30=50".
        course.Resume(5);
        course.AddScore(30);

        Assert.False(course.Finished);
        Assert.Equal(50, course.Score);
        Assert.Equal("limit 1, score 20=20, limit 0, out 20, limit 5, score 30=50", StepText.Of(course.Log.Steps));

        course.GiveUp();
        Assert.True(course.Finished);
        // Goals are complete here, yet the result is None, because giving up has already decided
        // the attempt.
        Assert.Equal(LevelEnd.None, course.CheckEnd(goalsComplete: true, busy: false));

        course.Reset();
        Assert.Equal((0, 0, false, 0), (course.Limit, course.Score, course.Finished, course.Log.Count));
    }
}

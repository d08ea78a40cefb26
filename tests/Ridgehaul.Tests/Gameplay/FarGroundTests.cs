/*
 * Loads a real course with frame display on or off and checks whether its terrain chunks get
 * distant meshes. The flag is set before Open, so the course loads under it, and the chunks are
 * read only after StandIns has become null.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public class FarGroundTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_far_terrain_gets_its_stand_ins_only_when_frames_are_shown(bool shown)
    {
        using var run = new LevelRun(courses: CourseBuilder.Build);
        run.H.Runtime.ShowsFrames = shown;
        run.Open(1);
        var ground = run.CourseRoot.GetComponent<CourseGround>()!;
        // The stand-ins are made on worker threads: wait for them as a window would, frame by frame.
        for (int i = 0; i < 2000 && ground.StandIns != null; i++)
        {
            run.H.Step();
            if (ground.StandIns != null) Thread.Sleep(5);
        }
        Assert.Null(ground.StandIns);

        var chunks = run.Course("terrain").Transform.Children.Select(c => c.Owner.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList();
        Assert.NotEmpty(chunks);
        Assert.Equal(shown, chunks.All(c => c.Distant.Length > 0));
        Assert.Equal(shown, chunks.Any(c => c.Distant.Length > 0));
    }
}

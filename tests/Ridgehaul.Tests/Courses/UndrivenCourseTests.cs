/*
 * Opens level 2 and checks that its course root is the only one with anything built under it, the
 * other fourteen being named, inactive and empty. Level 5 is then switched on mid-run, and
 * CourseOnFirstUse must have filled that same root after one step, without a behaviour error.
 */
using Ridgehaul.Tests.Gameplay;

namespace Ridgehaul.Tests.Courses;

public class UndrivenCourseTests
{
    [Fact]
    public void Only_the_driven_course_is_built_and_another_is_built_in_place_when_switched_on()
    {
        using var run = new LevelRun(courses: CourseBuilder.Build).Open(2);
        var roots = run.Run.CourseRoots.Select(r => r!).ToList();
        Assert.Equal(15, roots.Count);
        Assert.Same(roots[1], run.CourseRoot);
        Assert.NotEmpty(roots[1].Transform.Children);
        for (int n = 1; n <= 15; n++)
        {
            if (n == 2) continue;
            // Roots are zero-based and levels start at 1: level 2 is roots[1], and roots[4] below
            // is level 5.
            var root = roots[n - 1];
            Assert.Equal($"level{n}", root.Name);
            Assert.False(root.ActiveSelf);
            Assert.Empty(root.Transform.Children);
            Assert.False(root.GetComponent<CourseOnFirstUse>()!.IsBuilt);
        }

        // Loaded after all, a course comes out as a full build of it would.
        var late = roots[4];
        // The reference in late was taken before this call, so the checks below prove the root was
        // filled in place, not replaced.
        run.Run.loadlevel5();
        run.H.Step();
        Assert.True(late.ActiveSelf);
        Assert.True(late.GetComponent<CourseOnFirstUse>()!.IsBuilt);
        Assert.NotNull(late.FindChild("checkpoint1"));
        Assert.NotNull(late.FindChild("finish"));
        Assert.NotEmpty(late.GetComponent<CourseRoute>()!.Road);
        Assert.True(late.GetComponent<CourseGround>()!.IsBuilt);
        Assert.Equal(0, run.H.Runtime.BehaviourErrorCount);
    }
}

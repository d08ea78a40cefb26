/*
 * Runs custom courses through CourseCheck.Drive with a truck and an ATV, then gives both results
 * to CourseCheck.Suggest. A fair course must yield a limit and a par, a blocked one null.
 */
using System.Globalization;
using System.Text;
using Ridgehaul.Content;

namespace Ridgehaul.Tests.Custom;

public class CourseCheckTests
{
    private static CustomCourse Read(string json) => CustomCourseReader.Read(Encoding.UTF8.GetBytes(json), "check.json");

    [Fact]
    public void The_check_drives_a_fair_course_to_a_win_with_both_vehicles_and_suggests_a_limit_and_par()
    {
        var course = Read(CustomCourseFixture.Json());
        var results = new[] { CourseCheck.Drive(course, VehicleKind.Truck), CourseCheck.Drive(course, VehicleKind.Atv) };
        Assert.All(results, r => Assert.True(r.Won, $"{r.Kind}: {r.Outcome}"));
        Assert.All(results, r => Assert.Equal(0, r.LivesLost));
        // Par is measured against the faster vehicle and the limit against the slower, with 40% to
        // spare: if the slower took 50 s, the limit must be at least 70 s.
        var (limit, par) = CourseCheck.Suggest(results)!.Value;
        Assert.True(par >= results.Min(r => r.TimeUsed_s) && par < limit, $"par {par}, limit {limit}");
        Assert.True(limit >= results.Max(r => r.TimeUsed_s) * 1.4f);
    }

    [Fact]
    public void A_wall_no_vehicle_gets_past_is_reported_as_no_win()
    {
        // Barrels from bank to bank: every try costs a life.
        var wall = string.Join(", ", Enumerable.Range(0, 9).Select(i =>
            string.Create(CultureInfo.InvariantCulture, $$"""{ "type": "barrel", "at_m": 75, "offset_m": {{-6f + i * 1.5f}} }""")));
        // The nine offsets run from -6 m to -6 + 8 × 1.5 = 6 m, all at 75 m along the road.
        var course = Read(CustomCourseFixture.Json(items: $"[{wall}]"));
        var results = new[] { CourseCheck.Drive(course, VehicleKind.Truck), CourseCheck.Drive(course, VehicleKind.Atv) };
        Assert.All(results, r => Assert.False(r.Won, $"{r.Kind} got past"));
        Assert.All(results, r => Assert.Equal(3, r.LivesLost));
        Assert.Null(CourseCheck.Suggest(results));
    }
}

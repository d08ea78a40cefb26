/// <summary>The course "new" writes: short, easy, valid, and saying in comments what each field is for.</summary>
internal static class StarterCourse
{
    /// <summary>
    /// The $$ prefix leaves the JSON's single braces literal and fills in only {{name}}, which goes
    /// in unescaped, so name must already be valid inside a JSON string. The // comments stay in
    /// the text, so a reader has to accept them. The distances depend on each other: the road is 80
    /// + 62.8 + 60 + 57.6 + 80, about 340 m, where a turn adds its radius times its angle in
    /// radians (90 m at 40 degrees is 62.8 m). The last checkpoint at 220 m and the coins up to 260
    /// m fit within that; a shorter road means moving them.
    /// </summary>
    public static string Text(string name) => $$"""
        {
          // A course of your own. Units are in the names: _m metres, _deg degrees, _s seconds.
          // Check it with: CourseTool check <this file>. Every field is in the course README.
          "format_version": 1,
          // It leaves from the start spot of this built-in level (1 to 15).
          "level": 2,
          "name": "{{name}}",
          "author": "",
          // The clock, and the time that earns the par star; check suggests both once it has driven it.
          "time_limit_s": 120,
          "par_s": 60,
          // true: the truck carries three crates, and losing all of them costs a life.
          "cargo": false,
          "seed": 1,
          "road_half_width_m": 4,
          "max_grade_deg": 6,
          // In order from the start: straights, and turns (positive turn_deg turns right; radius_m at least 20).
          "road": [
            { "straight_m": 80 },
            { "turn_deg": 40, "radius_m": 90 },
            { "straight_m": 60 },
            { "turn_deg": -30, "radius_m": 110 },
            { "straight_m": 80 }
          ],
          // Distances along the road from the start spot, at least 20 m apart and 20 m before the finish.
          "checkpoints_m": [120, 220],
          "coins": [ { "from_m": 20, "to_m": 260, "every_m": 20 } ],
          "surfaces": [ { "kind": "mud", "from_m": 150, "to_m": 165 } ],
          // Hazards beside the road: offset_m is metres to the right of the road's middle (negative: left).
          "items": [
            { "type": "barrel", "at_m": 100, "offset_m": 9, "count": 2 },
            { "type": "water", "at_m": 200, "offset_m": -22, "radius_m": 6 }
          ],
          "scenery": { "trees_per_100m": 10, "rocks_per_100m": 3 }
        }
        """;
}

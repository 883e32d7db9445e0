using System.Globalization;

namespace TesselGame;

/// <summary>
/// Reads a level description: one statement per line, words separated by blanks, "#" starts a comment.
/// <code>
/// title   Harbour front
/// seed    7031
/// district harbour
/// grid    6 4                 # columns rows (blocks)
/// start   0 3 E               # intersection column, row and heading
/// route   E2 N1 E3 N2         # legs: heading letter and blocks
/// stop    dropoff 2           # kind and route segment (1 = first block driven)
/// stop    pickup 4
/// parking 4.0 18              # bay width and length in metres
/// water   3 1 4 2             # cells col0 row0 col1 row1, repeatable
/// car     1 0 E1 S1 W1 N1     # a traffic loop from an intersection
/// traffic 4 near              # random loops; "near" lets them use streets beside the route
/// timer   150
/// </code>
/// Statements may come in any order; title, seed, district, grid, start, route, parking and timer appear once.
/// The text is only checked for form here; whether the route fits the grid is checked by <see cref="CityLayout"/>.
/// </summary>
public static class LevelDescriptionParser
{
    private static readonly string[] Once = ["title", "seed", "district", "grid", "start", "route", "parking", "timer", "traffic"];
    private static readonly string[] Required = ["seed", "grid", "start", "route", "timer"];

    /// <summary>Parses <paramref name="text"/>; on failure <paramref name="error"/> names the line and the problem.</summary>
    public static bool TryParse(string text, out LevelDescription description, out string error)
    {
        description = new LevelDescription();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lines = (text ?? "").Replace("\r", "").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var keyword = words[0].ToLowerInvariant();
            if (Array.IndexOf(Once, keyword) >= 0 && !seen.Add(keyword))
            {
                error = $"line {i + 1}: '{keyword}' given twice";
                return false;
            }
            seen.Add(keyword);
            var problem = Statement(description, keyword, words, line);
            if (problem != null)
            {
                error = $"line {i + 1}: {problem}";
                return false;
            }
        }
        foreach (var keyword in Required)
        {
            if (!seen.Contains(keyword))
            {
                error = $"'{keyword}' is missing";
                return false;
            }
        }
        return true;
    }

    /// <summary>Parses or throws <see cref="FormatException"/> with the parser's message.</summary>
    public static LevelDescription Parse(string text) =>
        TryParse(text, out var d, out var error) ? d : throw new FormatException(error);

    // Applies one statement; answers the problem, or null when it is good.
    private static string? Statement(LevelDescription d, string keyword, string[] w, string line)
    {
        switch (keyword)
        {
            case "title":
                d.Title = line.Trim()[5..].Trim();
                return d.Title.Length == 0 ? "title is empty" : null;
            case "seed":
                if (w.Length != 2 || !ulong.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out d.Seed))
                    return "seed needs one whole number";
                return null;
            case "district":
                if (w.Length != 2 || !Enum.TryParse(w[1], true, out d.District) || !Enum.IsDefined(d.District) || int.TryParse(w[1], out _))
                    return $"unknown district '{(w.Length > 1 ? w[1] : "")}' (residential, oldtown, midtown, downtown, harbour, industrial)";
                return null;
            case "grid":
                if (w.Length != 3 || !Int(w[1], 1, 12, out d.Columns) || !Int(w[2], 1, 12, out d.Rows))
                    return "grid needs columns and rows from 1 to 12";
                return null;
            case "start":
                if (w.Length != 4 || !Int(w[1], 0, 12, out d.StartColumn) || !Int(w[2], 0, 12, out d.StartRow)
                    || w[3].Length != 1 || !HeadingExtensions.TryParse(w[3][0], out d.StartHeading))
                    return "start needs a column, a row and a heading (N, E, S or W)";
                return null;
            case "route":
                return Legs(w, 1, d.Route, out var routeProblem) ? null : routeProblem;
            case "stop":
            {
                if (w.Length != 3) return "stop needs a kind (dropoff or pickup) and a segment number";
                RouteTargetKind kind;
                if (w[1].Equals("dropoff", StringComparison.OrdinalIgnoreCase)) kind = RouteTargetKind.DropOffStop;
                else if (w[1].Equals("pickup", StringComparison.OrdinalIgnoreCase)) kind = RouteTargetKind.PickUpStop;
                else return $"unknown stop kind '{w[1]}' (dropoff or pickup)";
                if (!Int(w[2], 1, 200, out var segment)) return "stop segment must be a whole number from 1";
                d.Stops.Add(new StopPlacement(kind, segment));
                return null;
            }
            case "parking":
                if (w.Length is < 2 or > 3 || !Number(w[1], 2.8f, 8f, out d.ParkingWidth)
                    || (w.Length == 3 && !Number(w[2], 13f, 26f, out d.ParkingLength)))
                    return "parking needs a width from 2.8 to 8 m and optionally a length from 13 to 26 m";
                return null;
            case "water":
            {
                if (w.Length != 5 || !Int(w[1], 0, 11, out var c0) || !Int(w[2], 0, 11, out var r0)
                    || !Int(w[3], 0, 11, out var c1) || !Int(w[4], 0, 11, out var r1))
                    return "water needs four cell numbers: col0 row0 col1 row1";
                if (c1 < c0 || r1 < r0) return "water's second corner must not lie before its first";
                d.Water.Add(new WaterArea(c0, r0, c1, r1));
                return null;
            }
            case "car":
            {
                if (w.Length < 4 || !Int(w[1], 0, 12, out var c) || !Int(w[2], 0, 12, out var r))
                    return "car needs an intersection column and row and at least one leg";
                var legs = new List<RouteLeg>();
                if (!Legs(w, 3, legs, out var carProblem)) return carProblem;
                d.Cars.Add(new CarLoop(c, r, legs));
                return null;
            }
            case "traffic":
                if (w.Length is < 2 or > 3 || !Int(w[1], 0, 40, out d.RandomCars)
                    || (w.Length == 3 && !w[2].Equals("near", StringComparison.OrdinalIgnoreCase)))
                    return "traffic needs a car count from 0 to 40 and optionally 'near'";
                d.TrafficNearRoute = w.Length == 3;
                return null;
            case "timer":
                if (w.Length != 2 || !Int(w[1], 10, 3600, out d.Timer))
                    return "timer needs whole seconds from 10 to 3600";
                return null;
            default:
                return $"unknown statement '{w[0]}'";
        }
    }

    private static bool Legs(string[] w, int from, List<RouteLeg> legs, out string? problem)
    {
        problem = null;
        if (w.Length <= from)
        {
            problem = "no legs given";
            return false;
        }
        for (var i = from; i < w.Length; i++)
        {
            var word = w[i];
            if (word.Length < 2 || !HeadingExtensions.TryParse(word[0], out var heading) || !Int(word[1..], 1, 12, out var blocks))
            {
                problem = $"leg '{word}' is not a heading letter and a block count (like E3)";
                return false;
            }
            legs.Add(new RouteLeg(heading, blocks));
        }
        return true;
    }

    private static bool Int(string s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool Number(string s, float min, float max, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value >= min && value <= max;
}

/*
 * Turns a finished play report into one HTML string; saving it is left to the caller. Render
 * writes the head, the notes and the closing tags, and in between passes its StringBuilder to
 * AppendChart and then AppendTable, so the order of the calls is the order of the page. Titles,
 * file names and notes go through Encode, and numbers are formatted with the invariant culture, so
 * the markup does not vary with the machine's language.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace CookieCarver.Game.Services;

/// <summary>
/// The play report as one self-contained HTML page: the table, and a bar chart of the win rate per
/// level drawn as inline SVG. No scripts, no styles or fonts from elsewhere.
/// </summary>
public static class PlayReportPage
{
    private const int BarWidth = 28;
    private const int BarGap = 12;
    private const int ChartHeight = 200;
    /// <summary>
    /// Also holds the labels: the percentages on the left, and below the base line the level
    /// numbers, 16 down, and the caption, 34 down. A margin under 34 would push the caption out of
    /// the view box.
    /// </summary>
    private const int Margin = 40;

    /// <summary>
    /// A report without levels still gives a whole page, with an empty chart and a table of
    /// headings only.
    /// </summary>
    public static string Render(PlayReport report, string title)
    {
        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n");
        html.Append(CultureInfo.InvariantCulture, $"<title>{Encode(title)}</title>\n");
        html.Append("<style>\n")
            .Append("body { font-family: system-ui, sans-serif; margin: 2em; color: #3b2a1a; background: #fdf6ec; }\n")
            .Append("table { border-collapse: collapse; margin: 1em 0; }\n")
            .Append("th, td { padding: 0.3em 0.9em; border-bottom: 1px solid #e3d3bd; text-align: right; }\n")
            .Append("th { background: #f3e4cc; }\n")
            .Append("p.note { color: #7a6650; }\n")
            .Append("</style>\n</head>\n<body>\n");
        html.Append(CultureInfo.InvariantCulture, $"<h1>{Encode(title)}</h1>\n");
        var files = report.Files.Count == 0 ? "no event log" : string.Join(", ", report.Files.Select(Path.GetFileName));
        html.Append(CultureInfo.InvariantCulture, $"<p class=\"note\">{report.Events} events from {report.Sessions} sessions ({Encode(files)}); damaged lines skipped: {report.DamagedLines}.</p>\n");
        foreach (var note in report.LeftOut)
        {
            // The notes come without a full stop, so it is added here, as PlayReport.ToText does.
            html.Append(CultureInfo.InvariantCulture, $"<p class=\"note\">{Encode(note)}.</p>\n");
        }

        if (report.EventsLeftOut > 0)
        {
            html.Append(CultureInfo.InvariantCulture, $"<p class=\"note\">{report.EventsLeftOut} events of further levels left out: the table keeps {PlayReport.MAX_LEVELS:N0} levels.</p>\n");
        }

        AppendChart(html, report);
        AppendTable(html, report);
        html.Append("</body>\n</html>\n");
        return html.ToString();
    }

    private static void AppendChart(StringBuilder html, PlayReport report)
    {
        // The chart is of the shipped levels; the player's own cookies have their rows in the table.
        var levels = report.Levels.Where(l => l.Cookie is null).ToList();
        // Each level takes 40 across, so three levels give 80 + 120 = 200. With none, room for one
        // bar is kept so that the grid lines still have a length.
        var width = Margin * 2 + Math.Max(1, levels.Count) * (BarWidth + BarGap);
        var height = ChartHeight + Margin * 2;
        html.Append(CultureInfo.InvariantCulture, $"<h2>Win rate per level</h2>\n<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" role=\"img\" aria-label=\"Win rate per level\">\n");
        foreach (var percent in new[] { 0, 50, 100 })
        {
            // SVG's y grows downwards, so heights are taken off the base line at 240: 50% lies at
            // 140 and 100% at 40.
            var y = Margin + ChartHeight - (ChartHeight * percent / 100);
            html.Append(CultureInfo.InvariantCulture, $"<line x1=\"{Margin}\" y1=\"{y}\" x2=\"{width - Margin}\" y2=\"{y}\" stroke=\"#e3d3bd\"/>\n");
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{Margin - 6}\" y=\"{y + 4}\" font-size=\"11\" text-anchor=\"end\">{percent}%</text>\n");
        }

        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            // Half a gap goes before each bar and half after it, so bars start at 46, 86, 126 and
            // the row stays centred between the margins.
            var x = Margin + BarGap / 2 + i * (BarWidth + BarGap);
            // A level without attempts has no rate and gets a bar of no height, labelled "-". Wins
            // can outnumber the logged starts: 3 wins on 2 attempts give 1.5, which is drawn as a
            // full bar while the label still reads 150.0%.
            var rate = Math.Clamp(level.WinRate ?? 0, 0, 1);
            // Two wins in three attempts give 133.3, rounded to 133, so the bar's top lies at 240
            // - 133 = 107.
            var barHeight = (int)Math.Round(rate * ChartHeight);
            var top = Margin + ChartHeight - barHeight;
            html.Append(CultureInfo.InvariantCulture, $"<rect x=\"{x}\" y=\"{top}\" width=\"{BarWidth}\" height=\"{barHeight}\" fill=\"#c8843c\"><title>Level {level.Level}: {PlayReport.FormatRate(level.WinRate)} of {level.Attempts} attempts</title></rect>\n");
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + BarWidth / 2}\" y=\"{top - 4}\" font-size=\"10\" text-anchor=\"middle\">{PlayReport.FormatRate(level.WinRate)}</text>\n");
            html.Append(CultureInfo.InvariantCulture, $"<text x=\"{x + BarWidth / 2}\" y=\"{Margin + ChartHeight + 16}\" font-size=\"11\" text-anchor=\"middle\">{level.Level}</text>\n");
        }

        html.Append(CultureInfo.InvariantCulture, $"<text x=\"{width / 2}\" y=\"{Margin + ChartHeight + 34}\" font-size=\"12\" text-anchor=\"middle\">level</text>\n");
        html.Append("</svg>\n");
    }

    private static void AppendTable(StringBuilder html, PlayReport report)
    {
        html.Append("<table>\n<tr><th>level</th><th>attempts</th><th>wins</th><th>fails</th><th>restarts</th><th>win rate</th><th>median time</th></tr>\n");
        foreach (var level in report.Levels)
        {
            // PlayReport.From sets Level to 0 for an own cookie, so its row goes by the file name,
            // which has to be encoded before it enters the markup.
            var name = level.Cookie is { } cookie ? "own cookie " + Encode(cookie) : level.Level.ToString(CultureInfo.InvariantCulture);
            html.Append(CultureInfo.InvariantCulture, $"<tr><td>{name}</td><td>{level.Attempts}</td><td>{level.Wins}</td><td>{level.Fails}</td><td>{level.Restarts}</td><td>{PlayReport.FormatRate(level.WinRate)}</td><td>{PlayReport.FormatTime(level.MedianTime)}</td></tr>\n");
        }

        html.Append("</table>\n");
    }

    /// <summary>
    /// Turns angle brackets, ampersands and quotes into entities, so a name shows as text. Apply it
    /// once per value: a second pass would encode the first one's ampersands.
    /// </summary>
    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}

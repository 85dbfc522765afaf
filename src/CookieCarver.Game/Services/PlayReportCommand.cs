using CookieCarver.Engine.Storage;
using CookieCarver.Platform.Analytics;

namespace CookieCarver.Game.Services;

/// <summary><c>--report</c> and <c>--report --html FILE</c>: the play report of the data folder's event log. No window.</summary>
public static class PlayReportCommand
{
    /// <returns>0, or 1 when the log or the page could not be read or written.</returns>
    /// <param name="htmlPage">A file to write the report to as one HTML page as well; none prints it only.</param>
    public static int Run(string folder, string? htmlPage, TextWriter output, TextWriter errors)
    {
        PlayReport report;
        try
        {
            report = PlayReport.From(EventLogReader.Read(folder));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Could not read the event log in \"{folder}\": {exception.Message}");
            return 1;
        }

        if (report.Files.Count == 0 && report.LeftOut.Count == 0)
        {
            output.WriteLine($"No level events are recorded in \"{folder}\" yet: {EventLog.FILE_NAME} appears once the game has been played.");
        }

        output.Write(report.ToText());
        if (htmlPage is not { } page)
        {
            return 0;
        }

        var path = page;
        try
        {
            path = Path.GetFullPath(page);
            AtomicFile.WriteAllText(path, PlayReportPage.Render(report, "Cookie Carver: play report"));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            errors.WriteLine($"Could not write the report page \"{path}\": {exception.Message}");
            return 1;
        }

        output.WriteLine($"Wrote the report page to {path}.");
        return 0;
    }
}

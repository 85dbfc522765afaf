/*
 * Checks the shipped icons, then installs and removes the menu entry by running
 * install-desktop-entry.sh on a staged release. StageRelease must come first, because RunScript
 * starts the script from the staged folder. RunScript points XDG_DATA_HOME at a temporary folder,
 * so the entry and icons land there and not in the menu of whoever runs the tests. The tests then
 * look at the files in that folder, or hand the entries to desktop-file-validate.
 */
using System.Diagnostics;

namespace CookieCarver.Desktop.Tests.Packaging;

/// <summary>What a Linux release ships for the desktop: the icon in every size and the script that puts the game in the menu.</summary>
public sealed class DesktopEntryTests
{
    /// <summary>
    /// The list serves both the shipped icons and the installed ones, so a size added here must
    /// exist in assets/icon and be installed by the script too.
    /// </summary>
    private static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    [Fact]
    public void The_icon_is_shipped_in_every_size_desktops_ask_for_with_clear_corners()
    {
        foreach (var size in IconSizes)
        {
            var image = PngImage.Read(Path.Combine(AppContext.BaseDirectory, "assets", "icon", $"cookie-carver-{size}.png"));

            Assert.Equal((size, size), (image.Width, image.Height));
            Assert.Equal(0, image.Rgba[3]); // the top left corner lies outside the cookie
            // Alpha is read from the raw bytes because PngImage's indexer returns only red, green
            // and blue. For size 16 the middle pixel is (8, 8), and its alpha is at (8 * 16 + 8) *
            // 4 + 3 = 547.
            Assert.True(image.Rgba[(((size / 2) * size) + (size / 2)) * 4 + 3] == 255, $"the {size}-pixel icon's middle is not opaque");
        }
    }

    [Fact]
    public void The_menu_entry_names_the_program_in_a_folder_with_awkward_characters_and_goes_again()
    {
        Assert.SkipWhen(!OperatingSystem.IsLinux(), "desktop entries are a Linux matter");
        using var temp = new TempFolder();
        // The name holds a space and each character that the expected Exec line below has to
        // escape.
        var folder = StageRelease(temp.File("Cookie Carver $HOME \"x\" `y` 100% \\z"));
        var data = temp.File("xdg");

        Assert.Equal(0, RunScript(folder, data));
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "cookie-carver.desktop"));
        Assert.Contains("Icon=cookie-carver", entry);
        Assert.DoesNotContain(entry, line => line.StartsWith("TryExec=", StringComparison.Ordinal));
        // Inside the quotes \ " ` $ are escaped, the file's string rules double each backslash, % becomes %%.
        var expected = "Exec=\"" + folder.Replace("\\", "\\\\\\\\", StringComparison.Ordinal).Replace("\"", "\\\\\"", StringComparison.Ordinal)
            .Replace("`", "\\\\`", StringComparison.Ordinal).Replace("$", "\\\\$", StringComparison.Ordinal).Replace("%", "%%", StringComparison.Ordinal) + "/CookieCarver\"";
        // The whole line must match. Backslashes are replaced first, since the later replacements
        // add some of their own: one \ becomes four, a quote gets two in front, and 100% becomes
        // 100%%.
        Assert.Contains(expected, entry);
        foreach (var size in IconSizes)
        {
            Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "cookie-carver.png")), $"no {size}-pixel icon installed");
        }

        Assert.Equal(0, RunScript(folder, data, "--remove"));
        Assert.False(File.Exists(Path.Combine(data, "applications", "cookie-carver.desktop")));
        // GetFiles throws when the folder is missing, so --remove has to leave the icons folder
        // itself standing.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "icons"), "*.png", SearchOption.AllDirectories));
    }

    /// <summary>The entry as shipped, and as the script writes it, passes the oldest desktop-file-utils supported (0.26, Debian 12) and any newer.</summary>
    [Fact]
    public void The_menu_entry_is_valid_for_the_desktops_entry_checker()
    {
        var validator = ProgramRunner.FindOnPath("desktop-file-validate");
        Assert.SkipWhen(validator is null, "desktop-file-validate (desktop-file-utils) is not installed.");
        using var temp = new TempFolder();
        var folder = StageRelease(temp.File("Cookie Carver 100%"));
        var data = temp.File("xdg");
        RunScript(folder, data);

        foreach (var entry in new[] { Path.Combine(folder, "cookie-carver.desktop"), Path.Combine(data, "applications", "cookie-carver.desktop") })
        {
            var start = new ProcessStartInfo(validator!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(entry);
            using var process = Process.Start(start)!;
            var said = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            // Exit code 0 is not enough: anything the checker prints, even a mere hint, fails the
            // test.
            Assert.True(process.ExitCode == 0 && said.Length == 0, $"{entry}: {said}");
        }
    }

    /// <summary>
    /// A non-zero exit fails the test in here with the script's error text as the message, so a
    /// caller may ignore the returned value.
    /// </summary>
    private static int RunScript(string folder, string data, params string[] arguments)
    {
        var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(folder, "install-desktop-entry.sh"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["XDG_DATA_HOME"] = data;
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, errors);
        return process.ExitCode;
    }

    /// <summary>What a Linux release holds for the desktop, laid out in a new folder: the packaging files and the icons.</summary>
    private static string StageRelease(string path)
    {
        var folder = Directory.CreateDirectory(path).FullName;
        // The packaging files come from the source tree, the icons from the test build's output.
        // File.Copy does not overwrite, so the path given must not already hold these files.
        foreach (var file in Directory.GetFiles(Path.Combine(RepositoryRoot(), "src", "CookieCarver.Desktop", "Packaging", "linux")))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets", "icon"), Path.Combine(folder, "assets", "icon"));
        return folder;
    }

    /// <summary>
    /// Copies only the files directly in the folder, not its subfolders. CreateDirectory also makes
    /// missing parents, so "assets" need not exist beforehand.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the root of the drive, where Parent is null and
        // the loop ends.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "CookieCarver.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The tests do not run inside the repository: CookieCarver.slnx was not found above them.");
    }
}

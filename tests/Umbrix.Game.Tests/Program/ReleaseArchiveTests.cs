/*
 * Builds the release with release.sh, unpacks the archive and runs the launcher found inside it,
 * so the packaging script, the archive's contents and the launcher are tested as one chain. Each
 * step feeds the next: the archive found in dist is unpacked, and its single top folder supplies
 * the launcher that is run for --version, a short headless game and --validate. Run carries out
 * each external command, and its exit code is asserted before its results are used. Everything the
 * test writes itself goes under one temp folder, which Dispose removes.
 */
using System.Diagnostics;

namespace Umbrix.Game.Tests;

/// <summary>
/// The player's archive: built by release.sh, unpacked into an empty folder and started from
/// another working directory with no .NET SDK on the PATH, as a player without one would.
/// </summary>
public sealed class ReleaseArchiveTests : IDisposable
{
    readonly string temp = Directory.CreateTempSubdirectory("umbrix-release-test-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // already given its result.
        try { Directory.Delete(temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder towards the root, and the nearest folder holding
        // release.sh wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "release.sh"))) return dir.FullName;
        throw new FileNotFoundException("release.sh is not above the test folder");
    }

    /// <summary>
    /// With a null env the child inherits this process's environment, which release.sh needs to
    /// find its build tools; otherwise the child gets the given variables and nothing else.
    /// </summary>
    static (int code, string output) Run(string file, string workingDir, IDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workingDir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
        {
            psi.Environment.Clear();
            foreach (var (k, v) in env) psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs, because a child that fills an unread pipe
        // blocks and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The whole tree is killed because scripts start children of their own. The -1 then fails
        // the caller's exit code assertion, with "timed out" as its message.
        if (!p.WaitForExit(TimeSpan.FromMinutes(10))) { p.Kill(entireProcessTree: true); return (-1, "timed out"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_unpacked_archive_starts_from_any_folder_without_the_sdk()
    {
        string root = RepositoryRoot();
        string dist = Path.Combine(temp, "dist");
        var (built, buildLog) = Run(Path.Combine(root, "release.sh"), root, null, dist);
        Assert.True(built == 0, buildLog);
        string archive = Assert.Single(Directory.GetFiles(dist, "umbrix-*-linux-x64.tar.gz"));

        string unpacked = Directory.CreateDirectory(Path.Combine(temp, "unpacked")).FullName;
        var (untarred, tarLog) = Run("tar", temp, null, "-xzf", archive, "-C", unpacked);
        Assert.True(untarred == 0, tarLog);
        string game = Assert.Single(Directory.GetDirectories(unpacked));
        foreach (var f in new[] { "umbrix", "umbrix.desktop", "umbrix.png", "README.txt", "lib/Umbrix", "lib/Content/ProjectSettings.yaml",
                     "licences/raylib.txt", "licences/Jitter2.txt", "licences/YamlDotNet.txt", "licences/DejaVu-fonts.txt" })
            Assert.True(File.Exists(Path.Combine(game, f)), $"the archive has no {f}");
        // The top folder and the archive share a name: umbrix-1.2.3-linux-x64 must come out of
        // umbrix-1.2.3-linux-x64.tar.gz.
        Assert.EndsWith(Path.GetFileName(game) + ".tar.gz", archive);

        // A PATH with the shell tools the launcher uses and no dotnet.
        string bin = Directory.CreateDirectory(Path.Combine(temp, "bin")).FullName;
        foreach (var tool in new[] { "sh", "readlink", "dirname" })
            File.CreateSymbolicLink(Path.Combine(bin, tool), Path.Combine("/bin", tool));
        string data = Path.Combine(temp, "data"), elsewhere = Directory.CreateDirectory(Path.Combine(temp, "elsewhere")).FullName;
        var env = new Dictionary<string, string> { ["PATH"] = bin, ["HOME"] = temp };
        string launcher = Path.Combine(game, "umbrix");

        var (versionCode, version) = Run(launcher, elsewhere, env, "--version");
        Assert.True(versionCode == 0, version);
        Assert.Matches(@"^Umbrix \d+\.\d+\.\d+\s*$", version);
        // "Umbrix 1.2.3" is cut to "1.2.3", which the folder name must contain, so the program and
        // its package agree on the version.
        Assert.Contains(version.Trim()["Umbrix ".Length..], Path.GetFileName(game));

        var (code, output) = Run(launcher, elsewhere, env, "--headless", "--frames", "30", "--data-dir", data);
        Assert.True(code == 0, output);
        string log = File.ReadAllText(Path.Combine(data, "Logs", "umbrix.log"));
        Assert.Contains("MainMenu", log);
        // The first start's "does not exist … (Recreating Config File)" is the game's own error line;
        // anything thrown is not.
        Assert.DoesNotMatch("(?i)exception", log);
        // The lookahead lets "error" pass only when "Recreating Config File" follows it on the
        // same line.
        Assert.DoesNotMatch("(?i)error(?!.*Recreating Config File)", log);

        var (validated, faults) = Run(launcher, elsewhere, env, "--validate");
        Assert.True(validated == 0, faults);
        // The leading space matters: without it "10 faults" would match too.
        Assert.Contains(" 0 faults", faults);
    }
}

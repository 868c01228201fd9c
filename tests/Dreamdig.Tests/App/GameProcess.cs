using System.Diagnostics;

namespace Dreamdig.Tests.App;

/// <summary>Runs the built game executable as a player would start it, and collects what it printed.</summary>
public static class GameProcess
{
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Dreamdig.dll");

    public static (int ExitCode, string StdErr) Run(params string[] args) => Run(null, args);

    /// <param name="environment">Variables to set for the game (JIT settings, say), or null.</param>
    public static (int ExitCode, string StdErr) Run(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        (int code, string err, _) = RunCapturing(args, environment: environment);
        return (code, err);
    }

    /// <summary>Runs the game and returns what it printed to standard output.</summary>
    public static (int ExitCode, string StdOut) RunForOutput(params string[] args)
    {
        (int code, _, string output) = RunCapturing(args);
        return (code, output);
    }

    /// <summary>Runs the game in <paramref name="workingDirectory"/> and returns what it printed to standard output.</summary>
    public static (int ExitCode, string StdOut) RunIn(string workingDirectory, params string[] args)
    {
        (int code, _, string output) = RunCapturing(args, workingDirectory);
        return (code, output);
    }

    /// <summary>Starts the game and leaves it running, its output redirected; the caller waits for it.</summary>
    public static Process Start(IReadOnlyDictionary<string, string>? environment, params string[] args) => Start(args, null, environment);

    private static Process Start(string[] args, string? workingDirectory, IReadOnlyDictionary<string, string>? environment)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        psi.ArgumentList.Add(DllPath);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        foreach ((string name, string value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }
        return Process.Start(psi)!;
    }

    private static (int ExitCode, string StdErr, string StdOut) RunCapturing(string[] args, string? workingDirectory = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using Process p = Start(args, workingDirectory, environment);
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within two minutes");
        }
        return (p.ExitCode, err.Result, output);
    }
}

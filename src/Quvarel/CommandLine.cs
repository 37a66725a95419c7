using System.Globalization;

namespace Quvarel;

/// <summary>The game's command line: run mode and developer options.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public int? ScreenshotFrame { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>Every <c>--screenshot FRAME PATH</c> given (the option may repeat: several frames of one run).</summary>
    public List<(int Frame, string Path)> Screenshots { get; } = new();
    /// <summary>Two screenshots whose given region (fractions of the image: x y w h) must differ, in a rich image.</summary>
    public (string A, string B, float X, float Y, float W, float H)? PngRegionDiffers { get; private set; }
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public string? CacheDir { get; private set; }
    public string? LevelInfo { get; private set; }
    public string? CheckPng { get; private set; }
    /// <summary>Two screenshots that must differ (<c>--check-png-differs A B</c>).</summary>
    public (string A, string B)? PngDiffers { get; private set; }
    public string? OpenUrl { get; private set; }
    public string? Server { get; private set; }
    /// <summary>Developer option: every kit of the level is this kit number.</summary>
    public int? Kit { get; private set; }
    /// <summary>Two screenshots that must look plainly different (window checks).</summary>
    public (string A, string B)? ComparePng { get; private set; }
    public bool MeasureStartup { get; private set; }
    public string? Language { get; private set; }
    /// <summary>A level file to play at once; its music comes from its header unless <see cref="Music"/> names one.</summary>
    public string? Play { get; private set; }
    public string? Music { get; private set; }
    /// <summary>A bot plays every level perfectly.</summary>
    public bool Autoplay { get; private set; }
    public bool Help { get; private set; }
    public string? Import { get; private set; }
    public string? GenerateMusic { get; private set; }
    public string? GenerateOutput { get; private set; }
    /// <summary>The character the character screen shows first, by internal name.</summary>
    public string? Character { get; private set; }
    /// <summary>Screenshots that must all differ from each other (checks the cast's pictures).</summary>
    public List<string>? DistinctPictures { get; private set; }

    public const string Usage =
        "usage: Quvarel [--headless] [--frames N] [--screenshot FRAME PATH] [--scene NAME] [--data DIR] [--cache DIR]\n" +
        "               [--open URL] [--server URL] [--kit N] [--measure-startup] [--play FILE [--music FILE]] [--autoplay]\n" +
        "               [--language CODE] [--character NAME] | --level-info FILE | --check-png PATH\n" +
        "               | --check-png-differs PATH PATH | --compare-png A B | --distinct-png PNG...\n" +
        "               | --check-png-region-differs PATH PATH X Y W H\n" +
        "               [--import MUSIC] | --generate MUSIC OUT.nseq";

    /// <summary>Parses the arguments; returns null with an error text when they are malformed.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{args[i]} needs a value");
                return args[++i];
            }
            int NextInt()
            {
                var s = Next();
                if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < 0)
                    throw new FormatException($"{args[i - 1]} needs a whole number, got '{s}'");
                return v;
            }
            float NextFraction()
            {
                var s = Next();
                if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= 0f && v <= 1f))
                    throw new FormatException($"{args[i - 1]} needs fractions from 0 to 1, got '{s}'");
                return v;
            }
            try
            {
                switch (args[i])
                {
                    case "--headless": c.Headless = true; break;
                    case "--frames": c.Frames = NextInt(); break;
                    case "--screenshot":
                        var shotFrame = Math.Max(1, NextInt());
                        var shotPath = Next();
                        c.Screenshots.Add((shotFrame, shotPath));
                        if (c.ScreenshotFrame == null) { c.ScreenshotFrame = shotFrame; c.ScreenshotPath = shotPath; }
                        break;
                    case "--scene": c.Scene = Next(); break;
                    case "--data": c.DataDir = Next(); break;
                    case "--cache": c.CacheDir = Next(); break;
                    case "--level-info": c.LevelInfo = Next(); break;
                    case "--check-png": c.CheckPng = Next(); break;
                    case "--check-png-differs": c.PngDiffers = (Next(), Next()); break;
                    case "--check-png-region-differs":
                        c.PngRegionDiffers = (Next(), Next(), NextFraction(), NextFraction(), NextFraction(), NextFraction());
                        break;
                    case "--compare-png": c.ComparePng = (Next(), Next()); break;
                    case "--open": c.OpenUrl = Next(); break;
                    case "--server": c.Server = Next(); break;
                    case "--kit": c.Kit = NextInt(); break;
                    case "--measure-startup": c.MeasureStartup = true; break;
                    case "--import": c.Import = Next(); break;
                    case "--generate": c.GenerateMusic = Next(); c.GenerateOutput = Next(); break;
                    case "--language": c.Language = Next(); break;
                    case "--play": c.Play = Next(); break;
                    case "--music": c.Music = Next(); break;
                    case "--autoplay": c.Autoplay = true; break;
                    case "--character": c.Character = Next(); break;
                    case "--distinct-png":
                        c.DistinctPictures = new List<string>();
                        while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) c.DistinctPictures.Add(args[++i]);
                        break;
                    case "-h": case "--help": c.Help = true; break;
                    default: throw new FormatException($"unknown option '{args[i]}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        return c;
    }
}

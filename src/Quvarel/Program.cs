using Quvarel.Platform.Backends;
using Quvarel.Platform.Backends.Headless;
using Quvarel.Platform.Backends.Raylib;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Scenes;

namespace Quvarel;

public static class Program
{
    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (EngineFreeCommands.Run(cl) is { } done) return done;
        if (cl.CheckPng != null)
        {
            var (ok, message) = PngCheck.Check(cl.CheckPng);
            Console.WriteLine(message);
            return ok ? 0 : 1;
        }

        if (cl.DistinctPictures != null) return Content.Characters.PictureCompare.AllDistinct(cl.DistinctPictures, Console.Out) ? 0 : 1;

        if (cl.PngDiffers is { } pair)
        {
            var (ok, message) = PngCheck.Differs(pair.A, pair.B, 0.005);
            Console.WriteLine(message);
            return ok ? 0 : 1;
        }

        if (cl.PngRegionDiffers is { } region)
        {
            var (ok, message) = PngCheck.RegionDiffers(region.A, region.B, region.X, region.Y, region.W, region.H, 0.02, 200);
            Console.WriteLine(message);
            return ok ? 0 : 1;
        }

        if (cl.ComparePng is var (pngA, pngB))
        {
            var (different, note) = PngCheck.Differs(pngA, pngB, 0.2);
            Console.WriteLine(note);
            return different ? 0 : 1;
        }

        if (cl.GenerateMusic != null) return Creator.GenerateCommand.Run(cl.GenerateMusic, cl.GenerateOutput!, Console.Out, Console.Error);

        if (!cl.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        // Installed before anything starts: a signal during start-up closes the game as well as one later.
        using var signals = QuitSignals.Install();
        if (cl.DataDir != null) AppPaths.DataPath = cl.DataDir;
        if (cl.Server != null) Community.ServerSettings.Override = cl.Server;
        Content.ContentSettings.KitOverride = cl.Kit;
        if (cl.CacheDir != null) AppPaths.CachePath = cl.CacheDir;
        Community.ServerSettings.Prestart();

        // Chosen as the player would in the menu, so it is the saved language of that data folder.
        if (cl.Language != null && !Platform.Localization.LocalizationService.Instance.SetLanguage(cl.Language))
        {
            Console.Error.WriteLine($"unknown language '{cl.Language}'");
            return 2;
        }

        GameScenes.RegisterAll();
        var first = cl.Scene ?? GameScenes.First;
        if (cl.Import != null)
        {
            // A song handed on the command line opens the creator on it, as a dropped file does.
            Platform.Backends.Raylib.Audio.RaylibAudioDecoder.TryRegister();
            var imported = Creator.Import.MusicImport.Import(cl.Import);
            if (!imported.Ok)
            {
                Console.Error.WriteLine(imported.Message);
                return 1;
            }
            first = Core.Scenes.SceneNames.CreatorV2;
        }
        Gameplay.Player.AutoPlayer.Requested = cl.Autoplay;
        Scenes.CharacterSelectionScene.StartCharacter = cl.Character;
        if (cl.Character != null)
        {
            // The first level of the run is ridden by that character too.
            var index = Array.FindIndex(Content.Characters.CharacterListAsset.Instance.charList, c => c.internalName == cl.Character);
            if (index >= 0) Core.Scenes.LoadSceneHelper.Instance.Add(Core.Scenes.HandOverKeys.ForceCharacter, index);
        }
        Gameplay.Core.LevelResult.Last = null;
        Gameplay.Core.LevelResult.GameOvers = 0;
        if (cl.Play != null)
        {
            if (!Gameplay.Core.PlayLevel.HandOver(cl.Play, cl.Music, out var why))
            {
                Console.Error.WriteLine(why);
                return 2;
            }
            first = cl.Scene ?? Core.Scenes.SceneNames.Gameplay;
            Scenes.GameplayScene.OpenedAtStart = true;
        }
        if (!SceneManager.IsRegistered(first))
        {
            Console.Error.WriteLine($"unknown scene '{first}'");
            return 2;
        }
        if (cl.MeasureStartup) Core.Startup.StartupTimer.Begin();
        // Pictures are read while the first scene is built, before the window opens: decoding needs no window.
        Quvarel.Platform.Backends.Raylib.Imaging.RaylibImageCodec.Install();
        void BuildFirstScene()
        {
            SceneManager.LoadSceneNow(first);
            Content.ContentSettings.Boot();
            if (cl.OpenUrl != null) Core.Startup.DeepLinks.HandleCommandLine(cl.OpenUrl);
        }

        var options = new RunOptions { Frames = cl.Frames, ScreenshotFrame = cl.ScreenshotFrame, ScreenshotPath = cl.ScreenshotPath, BackgroundSaves = true };
        options.Screenshots.AddRange(cl.Screenshots);
        if (cl.Headless)
        {
            BuildFirstScene();
            HeadlessRunner.Run(options);
        }
        // The window opens while the first scene is built: neither needs the other, and opening it is the driver's time.
        else RaylibWindow.Run(options, BuildFirstScene);

        if (cl.Frames != null || cl.ScreenshotFrame != null)
        {
            Console.WriteLine("scene: " + SceneManager.GetActiveScene().Name);
            if (Gameplay.Core.LevelResult.Last is { } result) Console.WriteLine(result.Line());
            else if (Gameplay.Core.LevelResult.GameOvers > 0) Console.WriteLine("level: game over");
        }
        // Developer check of typing: what each text field on screen holds as the game closes.
        if (Environment.GetEnvironmentVariable("QUVAREL_PRINT_FIELDS") == "1")
            foreach (var field in GameObject.FindObjectsOfType<Platform.Ui.InputField>())
                Console.WriteLine("field " + field.GameObject.Name + ": " + field.Value);
        // What the quit did with the save, as it happened: a full or frozen disk is said, never passed off as written.
        if (PlayerPrefs.QuitProblem is { } notWritten)
            Console.Error.WriteLine("Quit: the save could not be written (" + notWritten + "); the save on disk is the last whole one");
        if (signals.Received is { } signal)
            Console.WriteLine("Quit on " + signal + (PlayerPrefs.QuitProblem is { } problem
                ? ": the save is not written (" + problem + ")"
                : ": the save is written (play time "
                  + (Core.Save.PlayerPrefsSerializer.IsLoaded ? Core.Save.PlayerPrefsSerializer.GetInt(Core.Save.PlayTime.SaveKey, 0) : 0)
                      .ToString(System.Globalization.CultureInfo.InvariantCulture) + " s)"));
        Community.LocalServerHost.Stop();
        Content.ContentSettings.Stop();
        return 0;
    }
}

using System.Globalization;
using BenchmarkDotNet.Attributes;
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Bench.Save;

/// <summary>Writing and reading a full save: 1,000 keys of each type. Goal: each under 5 ms.</summary>
[MemoryDiagnoser]
public class SaveBench
{
    private string _dir = "";
    private SaveSettings _settings = null!;
    private string _stored = "";

    [GlobalSetup]
    public void Setup()
    {
        Debug.EchoToConsole = false;
        _dir = Path.Combine(Path.GetTempPath(), "quvarel-bench-" + Guid.NewGuid().ToString("N"));
        AppPaths.DataPath = _dir;
        _settings = SaveSettings.Load(SaveSettings.DefaultPath) ?? throw new InvalidOperationException("no save settings");
        Fresh();
        var d = PlayerPrefsSerializer.Data;
        for (var i = 0; i < 1000; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            d.dataInt["level_brenkl" + n + "_scorenormal"] = 100_000 + i;
            d.dataFloat["setting_value_" + n] = i * 0.37f;
            d.dataString["level_brenkl" + n + "_ranknormal"] = "rank-" + n;
        }
        PlayerPrefsSerializer.Dirty = true;
        PlayerPrefsSerializer.Save();
        _stored = PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, "");
    }

    private void Fresh()
    {
        PlayerPrefs.Reload();
        PlayerPrefsSerializer.ResetForTests();
        PlayerPrefsSerializer.UseSettings(_settings);
        DeviceIdentity.Override = "0123456789abcdef0123456789abcdef";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The whole write: serialise, encipher, store, and replace the preferences file on disk.</summary>
    [Benchmark]
    public void SaveFull()
    {
        PlayerPrefsSerializer.Dirty = true;
        PlayerPrefsSerializer.Save();
    }

    /// <summary>The whole load at start-up: read the preferences file, decipher, read the save.</summary>
    [Benchmark]
    public int LoadFull()
    {
        Fresh();
        PlayerPrefsSerializer.InitData();
        return PlayerPrefsSerializer.Data.dataInt.Count;
    }

    /// <summary>The encoding chain alone, without the disk.</summary>
    [Benchmark]
    public int EncodeOnly() => PlayerPrefsSerializer.Encode(PlayerPrefsSerializer.Data).Length;

    /// <summary>The decoding chain alone, without the disk.</summary>
    [Benchmark]
    public int DecodeOnly() => PlayerPrefsSerializer.Load<PlayerPrefsSerializer.SaveData>(_stored, true)!.dataInt.Count;
}

using System.Text;
using Quvarel.Level;

namespace Quvarel.Tests.Level;

/// <summary>Files built to exhaust time or memory are refused early with a reason, never read to the end.</summary>
public class LevelLimitsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_asking_for_more_events_than_any_real_one_is_refused(bool compressed)
    {
        using var dir = new TempDir();
        var text = new StringBuilder("{\"Header\":{},\"Dust\":[");
        for (int i = 0; i <= SequenceParser.MaxEvents; i++) text.Append(i == 0 ? "" : ",").Append("{\"Time\":").Append(i).Append(",\"Position\":").Append(i % 5).Append('}');
        text.Append("]}");
        var path = dir.File("bomb.nseq");
        if (compressed) JsonTree.Parse(text.ToString())!.SaveToCompressedFile(path);
        else File.WriteAllText(path, text.ToString());

        var p = new SequenceParser();
        Assert.False(p.readSEQ(path));
        Assert.Contains("more than " + SequenceParser.MaxEvents + " events", p.LastError);
        Assert.Empty(p.getListOfEvents());
    }

    [Fact]
    public void Huge_files_folders_devices_and_fifos_are_refused_without_reading_them()
    {
        using var dir = new TempDir();
        var huge = dir.File("huge.seq");
        using (var fs = File.Create(huge)) fs.SetLength(SequenceParser.MaxTextBytes + 1); // sparse: costs no disk
        var cases = new List<(string Path, string Reason)>
        {
            (huge, "too large"),
            (dir.Path, "folder"),
        };
        if (OperatingSystem.IsLinux())
        {
            cases.Add(("/dev/zero", "not a regular file"));
            var fifo = dir.File("pipe.nseq");
            if (Quvarel.TestSupport.SpecialFiles.MakeFifo(fifo)) cases.Add((fifo, "not a regular file"));
        }
        foreach (var (path, reason) in cases)
        {
            var p = new SequenceParser();
            Assert.False(p.readSEQ(path), path);
            Assert.Contains(reason, p.LastError);
            var output = new StringWriter();
            Assert.Equal(1, LevelInfoCommand.Run(path, output));
            Assert.Contains(reason, output.ToString());
        }
    }
}

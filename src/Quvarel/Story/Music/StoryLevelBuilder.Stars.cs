using Quvarel.Level;

namespace Quvarel.Story.Music;

// The star grid: the melody's notes (high notes high on the grid, the tune's steps walking across it), sweeps up the
// grid through the builds, held chords in the breaks. One finger (or the mouse) can play all of it: never two stars at
// once, nothing during a hold or a mash.
public sealed partial class StoryLevelBuilder
{
    private long _pointerFreeAt;
    private int _column;
    private int _previousDegree = int.MinValue;
    private int _direction = 1;
    private int[][] _motifs = [];

    private readonly record struct Note(int Half, int Degree, int Eighths, int Index);

    private void Stars()
    {
        _motifs = SongRenderer.Motifs(_plan);
        _column = _d.Hard ? 1 + _random.Next(5) : 2 + _random.Next(3);
        var sections = _plan.Sections;
        for (var s = 0; s < sections.Length; s++)
        {
            var section = sections[s];
            var start = SectionStart(s);
            var bars = section.Bars;
            for (var bar = 0; bar < bars; bar++)
            {
                var barStart = start + bar * 8;
                if (barStart >= PlayEnd) break;
                if (bar % 2 == 0 && _random.Next(3) == 0) _direction = -_direction;
                switch (section.Kind)
                {
                    case SectionKind.Chorus: ChorusBar(s, bar, barStart); break;
                    case SectionKind.Verse: VerseBar(s, bar, barStart); break;
                    case SectionKind.Build: BuildBar(s, bar, barStart); break;
                    case SectionKind.Break: BreakBar(s, bar, barStart); break;
                    case SectionKind.Intro:
                        if (_d.Hard && _d.Progress > 0.5f && bar >= bars / 2) Tap(barStart, WalkCell(_column + _direction * 2, 1));
                        break;
                    case SectionKind.Outro:
                        if (bar < bars / 2)
                        {
                            Tap(barStart, WalkCell(_column + _direction, 2 - Math.Min(2, bar)));
                            if (_d.Hard) Tap(barStart + 4, WalkCell(_column + _direction * 2, 1));
                        }
                        break;
                }
            }
        }
    }

    /// <summary>The melody's notes in a bar, as the song plays them.</summary>
    private IEnumerable<Note> Melody(int s, int bar, int barStart)
    {
        var section = _plan.Sections[s];
        var last = s == _plan.Sections.Length - 1 && bar == section.Bars - 1;
        if (!SongRenderer.MelodyPlays(section, last)) yield break;
        var phrase = bar / 2 % 4;
        var motif = _motifs[phrase == 2 ? 1 : 0];
        var half = bar % 2;
        var transpose = phrase == 3 ? 1 : 0;
        for (var i = 0; i < 8; i++)
        {
            var degree = motif[half * 8 + i];
            if (degree < 0 || section.Kind == SectionKind.Break && i % 2 == 1) continue;
            var len = 1;
            while (i + len < 8 && motif[half * 8 + i + len] < 0) len++;
            yield return new Note(barStart + i, degree + transpose, len, i);
        }
    }

    private void ChorusBar(int s, int bar, int barStart)
    {
        // The lesson's first hold comes on its own beat, whatever the tune does there.
        var demo = HoldLessonIn(barStart, barStart + 8);
        // Later levels end a chorus with a mash on its last beats.
        var section = _plan.Sections[s];
        var mashAt = bar == section.Bars - 1 && Allowed(Lesson.Mash, barStart) && _random.NextDouble() < _d.MashShare - 0.35 ? barStart + 4 : int.MaxValue;
        foreach (var n in Melody(s, bar, barStart))
        {
            if (mashAt != int.MaxValue && Ms(n.Half) > Ms(mashAt) - (long)(PointerGap * 1000)) break;
            if (demo && n.Half >= _from[Lesson.Hold])
            {
                Hold(_from[Lesson.Hold], 6, CellOf(n.Degree), 3);
                demo = false;
            }
            if (n.Index % 2 == 1 && !_d.OffBeatStars) continue;
            if (!_d.Hard && _d.Progress < 0.15f && n.Index % 4 != 0) continue;
            var cell = CellOf(n.Degree);
            if (n.Eighths >= 2 && _random.NextDouble() < _d.HoldShare && Hold(n.Half, Math.Max(2, n.Eighths), cell, _d.Hard ? 3 : 2)) continue;
            Tap(n.Half, cell);
        }
        if (demo) Hold(_from[Lesson.Hold], 6, Cell(1, 2), 3);
        if (mashAt != int.MaxValue) Mash(mashAt, 3, Cell(1, 2 + _random.Next(3)));
    }

    private bool HoldLessonIn(int from, int to) => _d.Lessons.Contains(Lesson.Hold) && _from[Lesson.Hold] >= from && _from[Lesson.Hold] < to;

    private void VerseBar(int s, int bar, int barStart)
    {
        var notes = Melody(s, bar, barStart).ToList();
        if (notes.Count > 0)
        {
            if (!_d.Hard && _d.Progress < 0.35f) return;
            foreach (var n in notes)
            {
                if (n.Index % 2 == 1 && !(_d.OffBeatStars && (_d.Progress > 0.6f || _d.Fill >= 0.5f))) continue;
                // Normal takes the first note of each phrase (a filled chart every note on a beat of the phrase's
                // first bar), Hard every note on a beat.
                if (!_d.Hard && (bar % 2 == 1 || _d.Fill < 0.5f && n != notes.First(x => x.Index % 2 == 0))) continue;
                Tap(n.Half, CellOf(n.Degree));
            }
            return;
        }
        // No tune yet: Hard taps the snare every other bar, on the column of the bar's chord.
        if (_d.Hard && bar % 2 == 1)
        {
            var degree = _plan.Progression[(barStart / 8) % _plan.Progression.Length];
            Tap(barStart + 2, WalkCell(degree * 2 + _plan.Seed % 3, 1 + bar / 2 % 2));
            Step(1 + degree % 2);
            Tap(barStart + 6, Cell(2 - bar / 2 % 2, _column));
        }
    }

    private int _sweepStep;

    private void BuildBar(int s, int bar, int barStart)
    {
        var bars = _plan.Sections[s].Bars;
        if (bar == 0) _sweepStep = 1 + _random.Next(3);
        if (bar == bars - 1)
        {
            // The drum roll: mash, or hold through it.
            var cell = Cell(1, 2 + _random.Next(3));
            var mash = Allowed(Lesson.Mash, barStart) && (IsLessonStart(Lesson.Mash, barStart) || _random.NextDouble() < _d.MashShare);
            if (mash && Mash(barStart, 6, cell)) return;
            if (Hold(barStart, 6, Cell(1, 1 + _random.Next(2)), 4)) return;
            Tap(barStart, cell);
            return;
        }
        var sweep = bars - 1;
        for (var k = 0; k < 8; k++)
        {
            var h = barStart + k;
            var pace = _d.Hard ? (bar >= sweep / 2 && _d.OffBeatStars ? 1 : 2) : _d.Progress >= 0.35f ? 2 : 4;
            if (k % pace != 0) continue;
            // Bottom row to top row across the build, columns stepping with the song's own stride.
            var row = 2 - Math.Min(2, (bar * 8 + k) * 3 / Math.Max(1, sweep * 8));
            Step(_sweepStep);
            Tap(h, Cell(row, _column));
        }
    }

    private void BreakBar(int s, int bar, int barStart)
    {
        var every = _d.Hard ? 1 : 2;
        if (bar % every == 0 && barStart + 6 < SectionEnd(s))
        {
            var notes = Melody(s, bar, barStart).ToList();
            var degree = notes.Count > 0 ? notes[0].Degree : _previousDegree;
            if (Hold(barStart, _d.Hard ? 4 : 6, CellOf(degree), 2 + _random.Next(3))) return;
        }
        if (!_d.Hard) return;
        foreach (var n in Melody(s, bar, barStart))
            if (n.Index % 2 == 0) Tap(n.Half, CellOf(n.Degree));
    }

    // ---- cells ----

    private static int Bounce(int column)
    {
        while (column < 0 || column > 6) column = column < 0 ? -column : 12 - column;
        return column;
    }

    private int WalkCell(int column, int row)
    {
        _column = Bounce(column);
        return Cell(row, _column);
    }

    /// <summary>Moves across the grid in the current direction, turning round at an edge.</summary>
    private void Step(int delta)
    {
        var next = _column + delta * _direction;
        if (next < 0 || next > 6)
        {
            _direction = -_direction;
            next = _column + delta * _direction;
        }
        _column = Math.Clamp(next, 0, 6);
    }

    /// <summary>A note's cell: high notes on the top row, low ones on the bottom; each step of the tune a step across.</summary>
    private int CellOf(int degree)
    {
        var n = _plan.Scale.Length;
        var position = (degree - (n - 1)) / (double)(n + 4);
        var row = position >= 0.62 ? 0 : position >= 0.3 ? 1 : 2;
        if (_previousDegree != int.MinValue)
        {
            var step = degree - _previousDegree;
            if (step == 0) step = 1;
            Step(step * (_d.Hard ? 2 : 1));
        }
        _previousDegree = degree;
        return Cell(row, _column);
    }

    // ---- the finger ----

    private double PointerGap => _d.MinStarGap;

    private bool Tap(int h, int cell)
    {
        var t = Ms(h);
        if (!Allowed(Lesson.Tap, h) || t < _pointerFreeAt || h >= PlayEnd) return false;
        // The finger is kept free for the lesson's first hold.
        if (_d.Lessons.Contains(Lesson.Hold) && h < _from[Lesson.Hold] && Ms(_from[Lesson.Hold]) - t < 1000) return false;
        Add(new Event { typeOfEvent = EventType.STAR, time = t, zone = cell });
        _pointerFreeAt = t + (long)(PointerGap * 1000);
        return true;
    }

    private bool Hold(int h, int halves, int fromCell, int across)
    {
        var t = Ms(h);
        if (!Allowed(Lesson.Hold, h) || t < _pointerFreeAt || h + halves >= PlayEnd) return false;
        var end = Ms(h + halves);
        // The held star slides along its row.
        var column = fromCell <= 5 ? (fromCell > 2 ? fromCell + 1 : fromCell) : (fromCell - 6) % 7;
        var row = fromCell <= 5 ? 0 : fromCell <= 12 ? 1 : 2;
        var to = Cell(row, Bounce(column + across * (column > 3 ? -1 : 1)));
        Add(new Event { typeOfEvent = EventType.STAR, time = t, zone = fromCell, scale = to, id = (int)(end - t) });
        _pointerFreeAt = end + (long)(Math.Max(PointerGap, 0.35) * 1000);
        return true;
    }

    private bool Mash(int h, int halves, int cell)
    {
        var t = Ms(h);
        if (t < _pointerFreeAt || h + halves >= PlayEnd) return false;
        var end = Ms(h + halves);
        Add(new Event { typeOfEvent = EventType.MASHABLE, time = t, zone = cell, id = (int)(end - t) });
        _pointerFreeAt = end + (long)(Math.Max(PointerGap, 0.35) * 1000);
        return true;
    }
}

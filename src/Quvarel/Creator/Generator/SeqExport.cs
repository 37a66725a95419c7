/*
 * Splits a song at its music changes and fills each section with obstacles or stars placed on the
 * beats. Export merges the beats, picks a mode per section with NextMode and sends it through
 * Section to AddObstacles or AddStars, with props and kit changes added alongside. The orb times
 * form one list shared by the sections: whichever section meets a due time places the orb and
 * removes it. Obstacles and stardust wait in a RideableItems wrapper until Export flushes it at
 * the end. Beats and changes must come in time order, and adding, removing or reordering random
 * draws changes what a seed produces.
 */
using Quvarel.Level;

namespace Quvarel.Creator.Generator;

/// <summary>
/// Turns beats and music changes into editor items: sections of obstacles or stars between the changes, stardust
/// trails, orbs, decor props and kit changes. All randomness comes from the given generator, so a seed repeats a level.
/// </summary>
public static class SeqExport
{
    /// <summary>
    /// These numbers are not the section modes NextMode returns: Section maps 2 to HardBack, and
    /// AddObstacles places nothing for Mixed.
    /// </summary>
    public enum ObstacleMode { SimpleFront = 0, SimpleBack = 1, Mixed = 2, Sided = 3, HardBack = 4 }

    public enum StarMode { Simple = 0, SimpleLoop = 1, AlternateSide = 2, Near = 3, Symmetric = 4 }

    /// <summary>Section mode that means a star section.</summary>
    public const int StarSection = 4;
    /// <summary>
    /// The three orbs take ids 11 to 13; RideableItems tells an orb from a plain circle by this
    /// range.
    /// </summary>
    public const int FirstOrbId = 11;
    private const float MergeWindow = 0.3f;
    /// <summary>
    /// In seconds. An earlier change still starts a new section but leaves the kit alone.
    /// </summary>
    private const float MinKitChangeTime = 20f;

    public static void Export(List<Beat> beats, IGeneratorEditor creator, List<MusicChange> musicChanges, bool kitChanges, int baseKit,
        int otherKit, float obstacleRatio, float density, bool addLandscape, bool addObstacles, bool addOrbs, Random random)
    {
        ArgumentNullException.ThrowIfNull(beats);
        ArgumentNullException.ThrowIfNull(creator);
        ArgumentNullException.ThrowIfNull(musicChanges);
        ArgumentNullException.ThrowIfNull(random);
        // From here on everything goes through the wrapper, which holds obstacles and stardust
        // back because whether one can stay depends on items generated later.
        var rideable = new RideableItems(creator);
        creator = rideable;
        // The slider becomes a spacing factor, so a higher value means fewer items: 0.6 gives 2.0,
        // which makes the 0.2 factor of the front mode a gap of 0.4 s.
        var d = Lerp(0.5f, 3f, Clamp01(density));
        var merged = ProcessBeats(beats);
        var orbs = new List<float>();
        if (addOrbs && merged.Count > 0)
        {
            float f = merged[0].time, l = merged[^1].time;
            // The three ranges do not overlap, so the list is in ascending order, which OrbDue
            // needs because it looks at the first entry only.
            orbs.Add(Lerp(f, l, U(random, 0.1f, 0.3f)));
            orbs.Add(Lerp(f, l, U(random, 0.35f, 0.6f)));
            orbs.Add(Lerp(f, l, U(random, 0.7f, 0.95f)));
        }
        var mode = NextMode(-1, obstacleRatio, random);
        var kit = baseKit;
        var a = 2f;
        foreach (var change in musicChanges)
        {
            var t = change.time;
            // Each section leaves the 3 s after its change empty. With a starting at 2 the first
            // one opens at 5 s, which also keeps the zero-filled Ring entries from counting as
            // recent beats.
            var start = a + 3;
            if (addLandscape) AddProps(creator, merged, start, t, kit, d, random);
            if (kitChanges && t > MinKitChangeTime)
            {
                // Swaps between the two kits: with 1 and 2, kit 1 gives 1 + 2 - 1 = 2, and the
                // next change gives 1 again.
                kit = baseKit + otherKit - kit;
                creator.AddOther(3, Ms(t), Other.TypeCustom.kit, kit, false);
            }
            if (addObstacles)
            {
                // A sided section longer than 19 s is cut in two. Changes at 30 and 55 give sided
                // obstacles from 33 to 45 and front ones from 46 to 55.
                if (mode == (int)ObstacleMode.Sided && t - a + 1 > 20)
                {
                    AddObstacles(creator, merged, start, a + 15, ObstacleMode.Sided, d, orbs, random);
                    AddObstacles(creator, merged, a + 16, t, ObstacleMode.SimpleFront, d, orbs, random);
                    // Front obstacles were played last, so NextMode must exclude that mode, not
                    // the sided one.
                    mode = 0;
                }
                else Section(creator, merged, start, t, mode, d, orbs, random);
            }
            mode = NextMode(mode, obstacleRatio, random);
            a = t;
        }
        // The last section runs past the last beat; its end bounds the stardust trail window, so keep it near the music.
        var lastStart = a + 3;
        var lastEnd = merged.Count > 0 ? Math.Max(lastStart, merged[^1].time + 1) : lastStart;
        if (addLandscape) AddProps(creator, merged, lastStart, lastEnd, kit, d, random);
        if (addObstacles)
        {
            // No length test is needed here: if the music ends before a + 16, the second call gets
            // an end that is not after its start and returns at once.
            if (mode == (int)ObstacleMode.Sided)
            {
                AddObstacles(creator, merged, lastStart, a + 15, ObstacleMode.Sided, d, orbs, random);
                AddObstacles(creator, merged, a + 16, lastEnd, ObstacleMode.SimpleFront, d, orbs, random);
            }
            else Section(creator, merged, lastStart, lastEnd, mode, d, orbs, random);
        }
        // Must stay after the last section, since until this call the editor has received no
        // obstacle, orb or stardust from this run.
        rideable.Flush();
    }

    private static void Section(IGeneratorEditor creator, List<Beat> beats, float start, float end, int mode, float d, List<float> orbs, Random random)
    {
        switch (mode)
        {
            case 0: AddObstacles(creator, beats, start, end, ObstacleMode.SimpleFront, d, orbs, random); break;
            case 1: AddObstacles(creator, beats, start, end, ObstacleMode.SimpleBack, d, orbs, random); break;
            case 2: AddObstacles(creator, beats, start, end, ObstacleMode.HardBack, d, orbs, random); break;
            case 3: AddObstacles(creator, beats, start, end, ObstacleMode.Sided, d, orbs, random); break;
            default: AddStars(creator, beats, start, end, StarMode.SimpleLoop, d, orbs, random); break;
        }
    }

    /// <summary>Next section mode (0 to 3 obstacles, 4 stars); <paramref name="obstacleRatio"/> is the chance of obstacles.</summary>
    public static int NextMode(int oldMode, float obstacleRatio, Random random)
    {
        // A draw above the ratio means stars, one below it obstacles; -1 stands for no section
        // before, so nothing is excluded.
        var r = U(random, 0, 1);
        if (oldMode == -1) return r > obstacleRatio ? StarSection : random.Next(0, 4);
        // Draws once more when the result would repeat the previous kind, which favours
        // alternation: at a ratio of 0.5 the chance of staying with the same kind falls from 0.5
        // to 0.25.
        if ((oldMode == StarSection && r > obstacleRatio) || (oldMode is >= 0 and < StarSection && r < obstacleRatio)) r = U(random, 0, 1);
        if (r > obstacleRatio) return StarSection;
        if (oldMode == StarSection) return random.Next(0, 4);
        // Picks among the three other obstacle modes by stepping over the old one: with oldMode 1,
        // draws of 0, 1 and 2 become 0, 2 and 3.
        var m = random.Next(0, 3);
        return m >= oldMode ? m + 1 : m;
    }

    /// <summary>Merges beats of the same band group that come less than 0.3 s after the group's pending beat.</summary>
    public static List<Beat> ProcessBeats(List<Beat> beats)
    {
        ArgumentNullException.ThrowIfNull(beats);
        var output = new List<Beat>(beats.Count);
        var pending = new Beat?[8];
        foreach (var b in beats)
        {
            // Eight bins share a group, and bins from 56 up all fall into the last one.
            var g = Math.Clamp(b.bin / 8, 0, 7);
            var p = pending[g];
            // The window runs from the pending beat's own time, which merging does not move: beats
            // at 1.0, 1.2 and 1.35 in one group give 1.0 (having absorbed 1.2) and 1.35.
            if (p is not null && b.time - p.time < MergeWindow)
            {
                p.mult = Math.Max(p.mult, b.mult);
                p.variance = Math.Max(p.variance, b.variance);
                continue;
            }
            if (p is not null) output.Add(p);
            // A copy, because later merges raise its mult and variance and the caller's beats must
            // stay as they are.
            pending[g] = new Beat(b.time, b.mult, b.variance, b.bin);
        }
        foreach (var p in pending)
            if (p is not null) output.Add(p);
        // A beat is output only when its group gets the next one or the input ends, so the list is
        // out of order until sorted; Export and ObstacleBeats rely on time order.
        return output.OrderBy(b => b.time).ToList();
    }

    /// <summary>Strength class of a beat: 1 to 4.</summary>
    public static int ToLane(float val) => val < 15 ? 1 : val < 30 ? 2 : val < 50 ? 3 : 4;

    /// <summary>Star slot of grid cell (x, y); the top row's corners and middle move one row down.</summary>
    public static int StarId(int x, int y, bool priorizeY)
    {
        // Rows below the top number straight on: (3, 1) is 9 and (6, 2) is 19. In the top row with
        // priorizeY, x = 3 also gives 9, and only slots 1 to 4 belong to that row itself.
        if (y >= 1) return x + 7 * y - 1;
        int[] top = priorizeY ? [6, 1, 2, 9, 3, 4, 12] : [1, 1, 2, 3, 3, 4, 4];
        return top[Math.Clamp(x, 0, 6)];
    }

    /// <summary>One stardust point every 100 ms from <paramref name="from"/> up to, not including, <paramref name="to"/>.</summary>
    public static void AddStarDust(IGeneratorEditor creator, float from, float to, float lane)
    {
        // Both ends snap down to tenths of a second, so calls that share a boundary neither
        // overlap nor leave a gap: 2.15 to 2.5 gives grains at 2100, 2200, 2300 and 2400 ms.
        var a = (int)MathF.Floor(from * 10);
        var b = (int)MathF.Floor(to * 10);
        for (var k = a; k < b; k++) creator.AddStardust(lane, k * 100);
    }

    /// <summary>
    /// Picks the beats that may carry an obstacle in two passes: the strongest beat of each
    /// instant, then a thinning in which weak beats get through only while little has been accepted
    /// lately.
    /// </summary>
    private static List<Beat> ObstacleBeats(List<Beat> beats, float start, float end)
    {
        var strongest = new List<Beat>();
        foreach (var b in beats)
        {
            if (!(start < b.time && b.time < end)) continue;
            // Comparing with the last entry alone is enough because the beats are in time order.
            if (strongest.Count > 0 && strongest[^1].time == b.time)
            {
                if (b.mult > strongest[^1].mult) strongest[^1] = b;
            }
            else strongest.Add(b);
        }
        var accepted = new List<Beat>();
        // Indexed by strength class 1 to 4, so entry 0 stays unused.
        var lastOfClass = new float[5];
        var ring = new Ring(10);
        foreach (var b in strongest)
        {
            var l = ToLane(b.mult);
            if (!(b.time > lastOfClass[l] + 0.2f)) continue;
            // A class 1 beat needs a quiet stretch: it is refused when two beats were already
            // accepted in the last 5 s. The next line refuses classes 1 and 2 after six; classes 3
            // and 4 have only the 0.2 s spacing.
            if (l == 1 && b.time - ring.Recent(2) < 5) continue;
            if (l <= 2 && b.time - ring.Recent(6) < 5) continue;
            ring.Push(b.time);
            lastOfClass[l] = b.time;
            accepted.Add(b);
        }
        return accepted;
    }

    /// <summary>
    /// Walks the thinned beats and places at most one item on each. In the mode branches, c is the
    /// time the spacing is measured from; setting it later than t forces a longer pause. Orbs that
    /// come due are taken out of the caller's list.
    /// </summary>
    public static void AddObstacles(IGeneratorEditor creator, List<Beat> beats, float startTime, float endTime, ObstacleMode mode, float density,
        List<float> orbs, Random random)
    {
        if (mode == ObstacleMode.Mixed || !(endTime > startTime)) return;
        var list = ObstacleBeats(beats, startTime, endTime);
        // Creating the trail draws its window and lane in every mode, though only the two simple
        // modes step it, so moving this line changes seeded levels.
        var trail = new Trail(creator, startTime, endTime, random);
        var c = 0f;
        var hardOdd = false;
        var hardB = mode == ObstacleMode.HardBack ? random.Next(0, 4) : 0;
        var triangleDue = false;
        var lastTriangle = false;
        var lastTriangleRight = false;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i].time;
            var l = ToLane(list[i].mult);
            var ms = Ms(t);
            // Needs a neighbour on both sides, so the first and last beats never qualify. A beat
            // at 10.0 between 9.4 and 11.6 does, and RandomCircle gives it a full-width obstacle.
            var isolated = i > 0 && i < list.Count - 1 && list[i + 1].time - t > 1.5f && t - list[i - 1].time > 0.5f;
            switch (mode)
            {
                case ObstacleMode.SimpleFront:
                    if (!(t - c > 0.2f * density)) break;
                    if (OrbDue(orbs, t))
                    {
                        // The orb goes on the stardust lane. Neither c nor the trail advances, so
                        // an obstacle may follow on the next beat.
                        PlaceOrb(creator, orbs, trail.Lane, ms);
                        break;
                    }
                    RandomCircle(creator, ms, l, isolated, random);
                    c = t;
                    trail.Step(t);
                    break;
                case ObstacleMode.SimpleBack:
                    if (t - c > 0.3f * density)
                    {
                        if (OrbDue(orbs, t)) PlaceOrb(creator, orbs, trail.Lane, ms);
                        else
                        {
                            var b = trail.Lane;
                            // Draws one of the four lanes the trail is not on: with b = 3, the
                            // draws 1 to 4 become 1, 2, 4 and 5.
                            var k = random.Next(1, 5);
                            if (k >= b) k++;
                            c = t;
                            // Widens the wall to two lanes, with a chance of 10% per strength
                            // class, up to 40%.
                            if (U(random, 0, 1) < 0.1f * l)
                            {
                                // A wide wall covers k and k + 1, so it is shifted where that
                                // would hit the trail or leave the road: k = 2 with b = 3 becomes
                                // 1, and k = 5 becomes 4, or 2 when the trail is on 4.
                                if (k + 1 == b) k = k < 2 ? 3 : k - 1;
                                else if (k == 5) k = k - 1 == b ? 2 : k - 1;
                                creator.AddObstacle(k, ms, TypeObstacle.square, 0, 2);
                            }
                            else creator.AddObstacle(k, ms, TypeObstacle.square, 0, 1);
                        }
                    }
                    // Steps on each listed beat, even one too close for a wall, and only after the
                    // wall is chosen, because stepping may change the lane that wall had to avoid.
                    trail.Step(t);
                    break;
                case ObstacleMode.Sided:
                    if (!(t - c > 0.2f * density)) break;
                    if (OrbDue(orbs, t))
                    {
                        // After a crossing the orb goes to the opposite half: columns 1 and 2
                        // after a right one, 4 and 5 after a left one.
                        var column = lastTriangle ? random.Next(0, 2) + (lastTriangleRight ? 1 : 4) : random.Next(1, 6);
                        PlaceOrb(creator, orbs, column, ms);
                        // Adds a second to the usual gap: at a density of 2 the next item comes
                        // more than 1.4 s after the orb. A crossing already due stays due.
                        c = t + 1;
                    }
                    else if (triangleDue)
                    {
                        var right = random.Next(0, 2) == 1;
                        creator.AddObstacle(right ? 5 : 1, ms, TypeObstacle.triangle, 0, 1);
                        triangleDue = false;
                        lastTriangle = true;
                        lastTriangleRight = right;
                        c = t;
                    }
                    else
                    {
                        RandomCircle(creator, ms, l, isolated, random);
                        lastTriangle = false;
                        c = t;
                        // Makes the next obstacle a crossing in 15% of cases and pushes c half a
                        // second ahead, so there is more time before it arrives.
                        if (!isolated && U(random, 0, 1) < 0.15f)
                        {
                            triangleDue = true;
                            c = t + 0.5f;
                        }
                    }
                    break;
                case ObstacleMode.HardBack:
                    // Long and short gaps alternate, so walls come in pairs: at a density of 2,
                    // one after more than 1 s and its partner after more than 0.2 s.
                    if (!(t - c > (hardOdd ? 0.1f : 0.5f) * density)) break;
                    // The second wall of a pair may land anywhere, even on the first. The first of
                    // the next pair must change place: 2 (lanes 3 and 4) goes to 0 (lanes 1 and
                    // 2).
                    if (hardOdd) hardB = random.Next(0, 4);
                    else hardB = hardB switch
                    {
                        0 => random.Next(0, 2) != 0 ? 3 : 1,
                        1 => 3,
                        2 => 0,
                        _ => random.Next(0, 2),
                    };
                    if (OrbDue(orbs, t))
                    {
                        PlaceOrb(creator, orbs, random.Next(1, 6), ms);
                        c = t + 1;
                    }
                    else
                    {
                        creator.AddObstacle(hardB + 1, ms, TypeObstacle.square, 0, 2);
                        c = t;
                    }
                    hardOdd = !hardOdd;
                    break;
            }
        }
    }

    /// <summary>
    /// An isolated beat gets all five lanes without a random draw. Otherwise the chance of a double
    /// is 5% per strength class, and its first lane stops at 4 so that the second stays on the
    /// road.
    /// </summary>
    private static void RandomCircle(IGeneratorEditor creator, int ms, int strength, bool isolated, Random random)
    {
        if (isolated)
        {
            creator.AddObstacle(1, ms, TypeObstacle.circle, 0, 5);
            return;
        }
        if (U(random, 0, 1) < 0.05f * strength) creator.AddObstacle(random.Next(1, 5), ms, TypeObstacle.circle, 0, 2);
        else creator.AddObstacle(random.Next(1, 6), ms, TypeObstacle.circle, 0, 1);
    }

    /// <summary>
    /// An orb waits for the first usable beat after its time, so one that falls between sections or
    /// into a quiet stretch carries over to a later beat.
    /// </summary>
    private static bool OrbDue(List<float> orbs, float t) => orbs.Count > 0 && orbs[0] < t;

    private static void PlaceOrb(IGeneratorEditor creator, List<float> orbs, int column, int ms)
    {
        // The id follows from how many orbs are left, 3, 2 and 1 giving 11, 12 and 13, so it must
        // be computed before the removal.
        creator.AddObstacle(column, ms, TypeObstacle.circle, FirstOrbId + 3 - orbs.Count, 1);
        orbs.RemoveAt(0);
    }

    /// <summary>
    /// Places stars on the beats of one section, thinned by strength class. The mode parameter is
    /// also the running state: some patterns switch it at random, and the switch lasts until
    /// another one or the end of the call.
    /// </summary>
    public static void AddStars(IGeneratorEditor creator, List<Beat> beats, float startTime, float endTime, StarMode mode, float density,
        List<float> orbs, Random random)
    {
        var lastOfClass = new int[5];
        var ring = new Ring(15);
        var near = (x: 3, y: 1);
        var alternate = false;
        foreach (var b in beats)
        {
            var t = b.time;
            if (!(startTime < t && t < endTime)) continue;
            var l = ToLane(b.mult);
            var ms = Ms(t);
            // In milliseconds here: a density of 2 keeps beats of the same class more than 400 ms
            // apart.
            if (!(ms - lastOfClass[l] > density * 200)) continue;
            if (l == 1 && t - ring.Recent(15) < 5) continue;
            // Once ten beats were accepted in the last 5 s, only classes 3 and 4 get through.
            if (l <= 2 && t - ring.Recent(10) < 5) continue;
            // Measured from the last accepted beat, whether or not it got a star: of accepted
            // beats at 10.0, 10.2 and 10.4 only the first gets one.
            if (t > ring.Recent(1) + 0.25f)
            {
                // Unlike in the obstacle modes, the orb does not use up the beat; the star is
                // still placed.
                if (OrbDue(orbs, t)) PlaceOrb(creator, orbs, random.Next(1, 6), ms);
                // Advances one step every 0.4 s, so a pattern's column follows the song's time and
                // not the number of stars.
                var q = (int)MathF.Floor(t * 2.5f);
                switch (mode)
                {
                    case StarMode.Simple:
                        Star(creator, ms, q % 7, random.Next(0, 3));
                        break;
                    case StarMode.SimpleLoop:
                        // Sweeps from column 6 to 0 and back in twelve steps, 4.8 s: at t = 10, q
                        // is 25 and the column is 5.
                        Star(creator, ms, Math.Abs(6 - q % 12), random.Next(0, 3));
                        if (U(random, 0, 1) < 0.1f) mode = U(random, 0, 1) < 0.2f ? StarMode.Symmetric : StarMode.Near;
                        break;
                    case StarMode.AlternateSide:
                        Star(creator, ms, random.Next(0, 4) + (alternate ? 3 : 0), random.Next(0, 3));
                        alternate = !alternate;
                        break;
                    case StarMode.Near:
                    {
                        var x = random.Next(Math.Max(0, near.x - 1), Math.Min(7, near.x + 2));
                        var y = random.Next(Math.Max(0, near.y - 1), Math.Min(3, near.y + 2));
                        // Forces a move when the draw lands on the previous cell, so the same cell
                        // never comes twice running.
                        if (x == near.x && y == near.y) y = near.y == 2 ? 1 : near.y + 1;
                        near = (x, y);
                        Star(creator, ms, x, y);
                        if (U(random, 0, 1) < 0.1f) mode = U(random, 0, 1) < 0.2f ? StarMode.Symmetric : StarMode.SimpleLoop;
                        break;
                    }
                    case StarMode.Symmetric:
                    {
                        var row = random.Next(0, 3);
                        // The pair mirrors around column 3, as 0 and 6, 1 and 5 or 2 and 4, so the
                        // two stars cannot coincide.
                        Star(creator, ms, q % 3, row);
                        Star(creator, ms, 6 - q % 3, row);
                        if (U(random, 0, 1) < 0.2f) mode = random.Next(0, 2) != 0 ? StarMode.Near : StarMode.SimpleLoop;
                        break;
                    }
                }
            }
            // Also records beats that got no star, which is what lets a fast run hold back its
            // later stars.
            ring.Push(t);
            lastOfClass[l] = ms;
        }
    }

    private static void Star(IGeneratorEditor creator, int ms, int x, int y) => creator.AddStar(ms, StarId(x, y, true), 0, 0);

    public static void AddProps(IGeneratorEditor creator, List<Beat> beats, float start, float end, int kit, float density, Random random)
    {
        var last = 0f;
        foreach (var b in beats)
        {
            if (!(start < b.time && b.time < end) || !(b.time - last > 0.4f * density)) continue;
            var n = random.Next(1, 3);
            var s = random.Next(0, 2) == 1 ? 1 : -1;
            // Gives column 1, 2, 4 or 5, never the middle; 6 - k below is the mirrored column,
            // such as 5 for 1.
            var k = 3 - s * n;
            var ms = Ms(b.time);
            TryAddProp(creator, k, ms, U(random, 0, 1) <= 0.2f ? TypeObstacle.square : TypeObstacle.circle, 0, kit, random);
            if (random.Next(0, 2) == 1)
                TryAddProp(creator, 6 - k, ms, U(random, 0, 1) <= 0.2f ? TypeObstacle.square : TypeObstacle.circle, 0, kit, random);
            // Advances even if TryAddProp refused the prop, so the next beat does not make up for
            // it.
            last = b.time;
        }
    }

    /// <summary>Adds a decor prop unless the kit's scenery has no room for it there.</summary>
    public static void TryAddProp(IGeneratorEditor creator, int column, int time, TypeObstacle type, int id, int kit, Random random)
    {
        // Only these two kits use a random draw here, so a different kit can shift the rest of a
        // seeded level.
        if (kit is 26 or 31 && U(random, 0, 1) > 0.5f) return;
        var square = type == TypeObstacle.square;
        var circle = type == TypeObstacle.circle;
        // Columns and shapes are ruled out per kit, and unlisted kits take everything. Kit 6, for
        // example, takes a circle in column 1 only and a square up to column 3.
        var allowed = kit switch
        {
            5 => column > 2,
            7 or 12 => !square,
            33 => !square && column is not (1 or 5),
            18 or 30 => !circle && column is not (1 or 5),
            26 => !circle,
            2 or 10 or 21 => !(square && column is 2 or 4),
            24 => column is not (2 or 4),
            6 => circle ? column == 1 : !square || column <= 3,
            _ => true,
        };
        if (allowed) creator.AddLandscape(column, time, type, id);
    }

    private static int Ms(float seconds) => (int)(seconds * 1000);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Math.Clamp passes NaN through, so it is turned into 0 first; otherwise every spacing
    /// comparison would fail and nothing would be placed.
    /// </summary>
    private static float Clamp01(float v) => float.IsNaN(v) ? 0 : Math.Clamp(v, 0, 1);

    private static float U(Random random, float a, float b) => a + (float)random.NextDouble() * (b - a);

    /// <summary>The last few accepted times, all 0 at the start.</summary>
    private sealed class Ring(int size)
    {
        private readonly float[] times = new float[size];
        private int next;

        public void Push(float t)
        {
            times[next] = t;
            next = (next + 1) % times.Length;
        }

        /// <summary>The k-th most recent time (1 = the latest).</summary>
        public float Recent(int k) => times[((next - k) % times.Length + times.Length) % times.Length];
    }

    /// <summary>A stardust trail that wanders lane by lane over one window of a section.</summary>
    private sealed class Trail
    {
        private readonly IGeneratorEditor creator;
        private readonly Random random;
        private readonly float windowStart;
        private readonly float windowLength;
        /// <summary>
        /// Zero means no step has been taken yet, so the first Step only records its time and lane.
        /// </summary>
        private float last;

        public int Lane { get; private set; }

        public Trail(IGeneratorEditor creator, float start, float end, Random random)
        {
            this.creator = creator;
            this.random = random;
            // The trail fills half the section, 15 s at most, and the random start keeps it
            // inside: a section from 5 to 25 gets a 10 s window starting between 5 and 15.
            windowLength = Math.Min(15, (end - start) / 2);
            windowStart = U(random, start, end - windowLength);
            Lane = random.Next(1, 6);
        }

        public void Step(float t)
        {
            // Moves at most once in a little over a second, by one lane or none, however dense the
            // beats are.
            if (!(t > last + 1)) return;
            var lane = Math.Clamp(Lane + random.Next(-1, 2), 1, 5);
            if (last > 0 && windowStart < t && t < windowStart + windowLength)
            {
                // Starts 0.1 s after the last step because that step's dust already ran that far,
                // which keeps the trail unbroken.
                if (lane == Lane) AddStarDust(creator, last + 0.1f, t + 0.1f, Lane - 0.5f);
                else
                {
                    AddStarDust(creator, last + 0.1f, t, Lane - 0.5f);
                    // A lane change puts its last grain halfway: from lane 2 to 3 it lies at 2.0,
                    // between the centres 1.5 and 2.5.
                    AddStarDust(creator, t, t + 0.1f, (Lane + lane) / 2f - 0.5f);
                }
            }
            // Runs outside the window too, so the lane keeps wandering for the orbs and back
            // obstacles that read it.
            last = t;
            Lane = lane;
        }
    }
}

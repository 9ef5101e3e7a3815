/*
 * Generates audio clips in code and hands them out as named, playable groups. A call to
 * CreateDatabases reads the lazy Clips field, whose first read runs Build; Build fills one Kit,
 * and later calls only wrap that Kit's clips in new groups. Each clip is made the same way: a
 * Synth of a fixed length is created, notes, chords, noise and kicks are placed on it by start
 * time, and ToClip ends the chain with a name and a level. The three music loops share the Melody
 * helper and run as tasks, so what they call must work away from the calling thread. The Kit is
 * the only state shared between calls.
 */
using Engine;

namespace Tavric.SoundSystem;

/// <summary>
/// The game's sound kit, which every host the game makes starts with (<see cref="HostOptions.Sounds"/>),
/// synthesised once per process on first use.
/// Databases: "UI" (Click, Open, Close, Coin, CoinCollect, Key, ChestOpen), "SFX" (Jump, Hit, Slash,
/// Shoot, Spawn, Die, Merge, Win, Lose, Explosion, Countdown, StartMerge, StartFight, Running) and
/// "Music" (Menu, Run, Battle), each through the mixer group of the same name.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Lazy in its default mode lets one thread run Build while other callers wait for that result.
    /// It also keeps an exception thrown by Build and throws it again on each later read, so a
    /// failed build is not retried within the process.
    /// </summary>
    static readonly Lazy<Kit> Clips = new(Build);

    /// <summary>Fresh databases over the shared clips (groups keep per-host pick state).</summary>
    public static SoundDatabase[] CreateDatabases()
    {
        // The first call pays for the whole synthesis here and blocks until the music is done;
        // later calls get the finished Kit at once.
        var k = Clips.Value;
        // The group names are the lookup keys that a SoundData carries, as in "SFX" and "Jump", so
        // renaming one here silences the references that still use the old name.
        var ui = new SoundDatabase("UI", "UI")
            .Add(new SoundGroup("Click", [k.Click], minPitch: 0.97f, maxPitch: 1.03f))
            .Add(new SoundGroup("Open", [k.Open]))
            .Add(new SoundGroup("Close", [k.Close]))
            .Add(new SoundGroup("Coin", [k.Coin], minPitch: 0.98f, maxPitch: 1.04f))
            .Add(new SoundGroup("CoinCollect", [k.CoinCollect]))
            .Add(new SoundGroup("Key", [k.Key]))
            .Add(new SoundGroup("ChestOpen", [k.ChestOpen]));
        // The number of clips also matters to SoundManager.PlayIfNotInFrame: a group with one clip
        // is held back when that clip already started in the frame, while Hit, Slash, Spawn and
        // Die have several clips and are not. Running has equal volume bounds, which pins it at
        // 0.45 rather than giving a range.
        var sfx = new SoundDatabase("SFX", "SFX")
            .Add(new SoundGroup("Jump", [k.Jump], minPitch: 0.95f, maxPitch: 1.05f))
            .Add(new SoundGroup("Hit", k.Hits, minVolume: 0.75f, maxVolume: 0.9f, minPitch: 0.9f, maxPitch: 1.1f))
            .Add(new SoundGroup("Slash", k.Slashes, minVolume: 0.7f, maxVolume: 0.85f, minPitch: 0.92f, maxPitch: 1.08f))
            .Add(new SoundGroup("Shoot", [k.Shoot], minVolume: 0.6f, maxVolume: 0.75f, minPitch: 0.9f, maxPitch: 1.1f))
            .Add(new SoundGroup("Spawn", k.Spawns, minVolume: 0.5f, maxVolume: 0.65f, minPitch: 0.95f, maxPitch: 1.12f))
            .Add(new SoundGroup("Die", k.Dies, minVolume: 0.6f, maxVolume: 0.75f, minPitch: 0.9f, maxPitch: 1.1f))
            .Add(new SoundGroup("Merge", [k.Merge]))
            .Add(new SoundGroup("Win", [k.Win]))
            .Add(new SoundGroup("Lose", [k.Lose]))
            .Add(new SoundGroup("Explosion", [k.Explosion], minPitch: 0.92f, maxPitch: 1.05f))
            .Add(new SoundGroup("Countdown", [k.Countdown]))
            .Add(new SoundGroup("StartMerge", [k.StartMerge]))
            .Add(new SoundGroup("StartFight", [k.StartFight]))
            .Add(new SoundGroup("Running", [k.Running], loop: true, minVolume: 0.45f, maxVolume: 0.45f));
        // Equal bounds pin the music at 0.8, so the volume that SoundManager fades up to does not
        // vary from one start to the next.
        var music = new SoundDatabase("Music", "Music")
            .Add(new SoundGroup("Menu", [k.Menu], loop: true, minVolume: 0.8f, maxVolume: 0.8f))
            .Add(new SoundGroup("Run", [k.Run], loop: true, minVolume: 0.8f, maxVolume: 0.8f))
            .Add(new SoundGroup("Battle", [k.Battle], loop: true, minVolume: 0.8f, maxVolume: 0.8f));
        return [ui, sfx, music];
    }

    /// <summary>
    /// Arrays hold the variations of one sound, single clips the rest. A new sound needs a member
    /// here, an argument in Build and a group in CreateDatabases.
    /// </summary>
    sealed record Kit(
        AudioClip Click, AudioClip Open, AudioClip Close, AudioClip Coin, AudioClip CoinCollect, AudioClip Key, AudioClip ChestOpen,
        AudioClip Jump, AudioClip[] Hits, AudioClip[] Slashes, AudioClip Shoot, AudioClip[] Spawns, AudioClip[] Dies, AudioClip Merge,
        AudioClip Win, AudioClip Lose, AudioClip Explosion, AudioClip Countdown, AudioClip StartMerge, AudioClip StartFight, AudioClip Running,
        AudioClip Menu, AudioClip Run, AudioClip Battle);

    // The music loops are most of the work; they build on worker threads while the effects build here.
    static Kit Build()
    {
        // All three tasks start before any effect is built, so the work overlaps. They need no
        // locking among themselves because each loop method makes its own Synth and its own note
        // arrays.
        var menu = Task.Run(MenuLoop);
        var run = Task.Run(RunLoop);
        var battle = Task.Run(BattleLoop);
        // Arguments are evaluated in the order written, so the three Result reads come last and
        // wait only for what is left of the music. Moving them up would make the effects wait. A
        // loop that fails surfaces here as an AggregateException.
        return new Kit(
            Click: new Synth(0.07).Note(0, 0.07, 1500, 1100, Wave.Bell, 1f, 0.001, 0.02).Note(0, 0.05, 600, 500, Wave.Sine, 0.5f, 0.001, 0.015).ToClip("Click", 0.5f),
            Open: new Synth(0.2).Note(0, 0.08, Synth.Hz(76), Synth.Hz(76), Wave.Bell, 1f, 0.002, 0.05).Note(0.06, 0.14, Synth.Hz(83), Synth.Hz(83), Wave.Bell, 1f, 0.002, 0.06).ToClip("Open", 0.5f),
            Close: new Synth(0.2).Note(0, 0.08, Synth.Hz(83), Synth.Hz(83), Wave.Bell, 1f, 0.002, 0.05).Note(0.06, 0.14, Synth.Hz(76), Synth.Hz(76), Wave.Bell, 1f, 0.002, 0.06).ToClip("Close", 0.45f),
            Coin: Coin(new Synth(0.45), 0, 1f).ToClip("Coin", 0.6f),
            CoinCollect: CoinShower(),
            Key: Arpeggio(new Synth(1.2), 0, 0.07, [84, 88, 91, 96], Wave.Bell, 0.9).ToClip("Key", 0.65f),
            ChestOpen: Arpeggio(new Synth(1.3).Noise(0, 0.35, 0.6f, 1200, attack: 0.2, decay: 0.15), 0.25, 0.06, [79, 83, 86, 91, 95], Wave.Bell, 0.8).ToClip("ChestOpen", 0.7f),
            Jump: new Synth(0.26).Note(0, 0.26, 260, 780, Wave.Triangle, 1f, 0.004, 0.14).Note(0, 0.2, 520, 1560, Wave.Sine, 0.25f, 0.004, 0.08).ToClip("Jump", 0.6f),
            Hits: [Hit(170, 2500, 1), Hit(140, 1800, 2), Hit(200, 3200, 3)],
            Slashes: [Slash(5000, 1320), Slash(4000, 1180)],
            Shoot: new Synth(0.16).Note(0, 0.16, 1400, 320, Wave.SoftSquare, 1f, 0.001, 0.06).Soften(5000).ToClip("Shoot", 0.5f),
            Spawns: [Pop(520, "Spawn1"), Pop(600, "Spawn2"), Pop(690, "Spawn3")],
            Dies: [Poof(700, "Die1"), Poof(560, "Die2")],
            Merge: Arpeggio(new Synth(1.0).Note(0, 0.3, 300, 900, Wave.Sine, 0.4f, 0.01, 0.15), 0.05, 0.055, [72, 76, 79, 84, 88], Wave.Bell, 0.45).ToClip("Merge", 0.7f),
            Win: Win(),
            Lose: Lose(),
            Explosion: new Synth(1.1).Noise(0, 1.1, 1f, 500, decay: 0.3).Noise(0, 0.25, 0.4f, 3000, decay: 0.06).Note(0, 0.6, 110, 32, Wave.Sine, 1.2f, 0.002, 0.2).ToClip("Explosion", 0.85f),
            Countdown: new Synth(0.16).Note(0, 0.16, 988, 988, Wave.Bell, 1f, 0.002, 0.06).ToClip("Countdown", 0.5f),
            StartMerge: new Synth(0.8).Chord(0, 0.8, [79, 84, 88], Wave.Bell, 1f, 0.003, 0.3).Note(0.1, 0.7, Synth.Hz(91), Synth.Hz(91), Wave.Bell, 0.3f, 0.003, 0.25).ToClip("StartMerge", 0.6f),
            StartFight: StartFight(),
            Running: Running(),
            Menu: menu.Result,
            Run: run.Result,
            Battle: battle.Result);
    }

    /// <summary>
    /// The second, higher note starts at 0.075, just before the first ends at 0.08, so there is no
    /// gap between them. With a start of 0 it ends at 0.445, inside the 0.45 seconds its caller
    /// allows.
    /// </summary>
    static Synth Coin(Synth s, double at, float level) =>
        s.Note(at, 0.08, Synth.Hz(83), Synth.Hz(83), Wave.SoftSquare, level * 0.6f, 0.001, 0.08)
            .Note(at + 0.075, 0.37, Synth.Hz(88), Synth.Hz(88), Wave.SoftSquare, level * 0.6f, 0.001, 0.12)
            .Soften(6000);

    /// <summary>
    /// Six two-note coins overlap, each a semitone above the last: the pairs start every 0.07
    /// seconds and their second notes follow 0.04 later, giving starts at 0, 0.04, 0.07, 0.11 and
    /// so on. The last note starts at 0.39 and ends at 0.79, within the one second clip.
    /// </summary>
    static AudioClip CoinShower()
    {
        var s = new Synth(1.0);
        for (var i = 0; i < 6; i++)
            s.Note(i * 0.07, 0.3, Synth.Hz(83 + i), Synth.Hz(83 + i), Wave.Bell, 0.6f, 0.001, 0.08)
                .Note(i * 0.07 + 0.04, 0.4, Synth.Hz(88 + i), Synth.Hz(88 + i), Wave.Bell, 0.6f, 0.001, 0.1);
        return s.ToClip("CoinCollect", 0.65f);
    }

    /// <summary>
    /// Adds to the synth it is given and returns it, so a caller can lay other sounds down first
    /// and finish with ToClip. Each note is held to the end of the synth: for Key, 1.2 seconds long
    /// with a step of 0.07, the notes last 1.2, 1.13, 1.06 and 0.99. The last start, at + (count -
    /// 1) * step, must therefore stay below Length, or the duration drops to zero or less.
    /// </summary>
    static Synth Arpeggio(Synth s, double at, double step, int[] midis, Wave wave, double decay)
    {
        for (var i = 0; i < midis.Length; i++)
            s.Note(at + i * step, s.Length - at - i * step, Synth.Hz(midis[i]), Synth.Hz(midis[i]), wave, 0.5f, 0.002, decay);
        return s;
    }

    /// <summary>
    /// The thump's second frequency is 40% of its first, so 170 goes with 68. The variant only
    /// numbers the clip's name; the difference in sound comes from the two frequencies.
    /// </summary>
    static AudioClip Hit(double thumpHz, double crackHz, int variant) =>
        new Synth(0.2).Note(0, 0.2, thumpHz, thumpHz * 0.4, Wave.Sine, 1f, 0.001, 0.06).Noise(0, 0.12, 0.5f, crackHz, decay: 0.025).ToClip("Hit" + variant, 0.8f);

    /// <summary>
    /// The ring and a short noise burst enter at 0.1, while the swish is still sounding until 0.16,
    /// so the parts join into one stroke. The ring then fills the clip to its end at 0.4.
    /// </summary>
    static AudioClip Slash(double swishHz, double ringHz) =>
        new Synth(0.4).Noise(0, 0.16, 0.5f, swishHz, highPass: true, attack: 0.06, decay: 0.05)
            .Note(0.1, 0.3, ringHz, ringHz, Wave.Bell, 0.35f, 0.001, 0.07).Noise(0.1, 0.08, 0.5f, 2500, decay: 0.02).ToClip("Slash", 0.85f);

    /// <summary>
    /// The second frequency is 1.8 times the first, so 520 rises to 936.
    /// </summary>
    static AudioClip Pop(double hz, string name) =>
        new Synth(0.12).Note(0, 0.12, hz, hz * 1.8, Wave.Sine, 1f, 0.002, 0.04).ToClip(name, 0.55f);

    /// <summary>
    /// The tone falls to 35% of its first frequency, 700 to 245, and stops at 0.22, leaving the
    /// noise alone until 0.3.
    /// </summary>
    static AudioClip Poof(double hz, string name) =>
        new Synth(0.3).Note(0, 0.22, hz, hz * 0.35, Wave.Triangle, 1f, 0.002, 0.08).Noise(0, 0.3, 0.4f, 900, attack: 0.01, decay: 0.08).ToClip(name, 0.6f);

    static AudioClip Win()
    {
        var s = new Synth(2.0);
        // The three lead-in notes start 0.13 apart but last 0.16, so each overlaps the next. The
        // chord below starts at 0.39, which is 3 * 0.13, so it lands as the fourth step; changing
        // the spacing or the count means moving it too.
        int[] run = [72, 76, 79];
        for (var i = 0; i < run.Length; i++)
            s.Note(i * 0.13, 0.16, Synth.Hz(run[i]), Synth.Hz(run[i]), Wave.SoftSquare, 0.45f, 0.004, 0.2);
        s.Chord(0.39, 1.6, [72, 76, 79, 84], Wave.SoftSquare, 0.9f, 0.01, 0.7)
            .Note(0.39, 1.6, Synth.Hz(84), Synth.Hz(84), Wave.Bell, 0.3f, 0.005, 0.6, vibrato: 0.006)
            .Note(0.39, 0.5, Synth.Hz(48), Synth.Hz(48), Wave.Triangle, 0.5f, 0.005, 0.4);
        // Five quiet notes climb in whole tones from 91 to 99 over the held chord. The last starts
        // at 0.82 and ends at 1.42, well before the clip does.
        for (var i = 0; i < 5; i++)
            s.Note(0.5 + i * 0.08, 0.6, Synth.Hz(91 + 2 * i), Synth.Hz(91 + 2 * i), Wave.Bell, 0.12f, 0.002, 0.15);
        return s.Soften(7000).ToClip("Win", 0.75f);
    }

    static AudioClip Lose()
    {
        var s = new Synth(2.0);
        // Three falling semitones of 0.32 seconds each, end to end. The final note starts at 0.96,
        // which is 3 * 0.32, so it follows without a gap, and slides down from 64 to 62.
        int[] fall = [67, 66, 65];
        for (var i = 0; i < fall.Length; i++)
            s.Note(i * 0.32, 0.32, Synth.Hz(fall[i]), Synth.Hz(fall[i]), Wave.SoftSquare, 0.5f, 0.02, 0.5, vibrato: 0.01);
        s.Note(0.96, 1.0, Synth.Hz(64), Synth.Hz(62), Wave.SoftSquare, 0.5f, 0.02, 0.6, vibrato: 0.02)
            .Note(0, 1.9, Synth.Hz(43), Synth.Hz(40), Wave.Triangle, 0.35f, 0.02, 1.0);
        return s.Soften(2500).ToClip("Lose", 0.65f);
    }

    static AudioClip StartFight()
    {
        var s = new Synth(0.9).Kick(0, 1f).Noise(0, 0.3, 0.5f, 2500, decay: 0.08);
        // The slide aims at note 72, which is also the top of the chord. It ends at 0.4, after the
        // chord has entered at 0.3, so the two overlap.
        s.Note(0.05, 0.35, Synth.Hz(67), Synth.Hz(72), Wave.SoftSquare, 0.4f, 0.02, 0.3)
            .Chord(0.3, 0.6, [60, 67, 72], Wave.SoftSquare, 0.7f, 0.01, 0.3);
        return s.Soften(4000).ToClip("StartFight", 0.75f);
    }

    static AudioClip Running()
    {
        // Two soft footfalls in a loop of one stride.
        var s = new Synth(0.5, wrap: true);
        // The second step starts at 0.25, half the loop's length, so the steps stay evenly spaced
        // when the loop repeats. A new length needs a new offset.
        s.Noise(0, 0.08, 0.6f, 700, decay: 0.025).Note(0, 0.06, 120, 70, Wave.Sine, 0.5f, 0.001, 0.02);
        s.Noise(0.25, 0.08, 0.5f, 800, decay: 0.025).Note(0.25, 0.06, 130, 75, Wave.Sine, 0.45f, 0.001, 0.02);
        return s.ToClip("Running", 0.4f);
    }

    // Music: eight bars each, written on eighth notes (-1 rests); tails wrap so the loops are seamless.
    static AudioClip RunLoop()
    {
        // A beat is 0.46875 seconds, so the 32 beats of the loop last exactly 15. The melody must
        // hold 64 entries, eight bars of eight, to fill it.
        const double beat = 60.0 / 128;
        var s = new Synth(beat * 32, wrap: true);
        int[][] chords = [[60, 64, 67], [59, 62, 67], [57, 60, 64], [57, 60, 65], [60, 64, 67], [59, 62, 67], [57, 60, 65], [59, 62, 67]];
        int[] roots = [48, 43, 45, 41, 48, 43, 41, 43];
        int[] melody =
        [
            72, -1, 76, 79, 76, -1, 72, 74, 74, -1, 79, -1, 77, 76, 74, -1,
            76, -1, 72, 76, 81, -1, 79, 76, 77, -1, 76, 72, 74, -1, -1, -1,
            72, 76, 79, 84, 83, 79, 76, 79, 79, -1, 83, -1, 81, 79, 74, -1,
            77, 81, 84, 81, 77, -1, 76, 74, 74, -1, 71, 74, 79, -1, -1, -1,
        ];
        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 4 * beat;
            for (var e = 0; e < 8; e++)
            {
                var t = t0 + e * beat / 2;
                // Odd eighths play the root an octave up, so the first bar alternates 48 and 60.
                var root = roots[bar] + (e % 2 == 1 ? 12 : 0);
                s.Note(t, beat * 0.45, Synth.Hz(root), Synth.Hz(root), Wave.Triangle, 0.32f, 0.004, 0.15);
                // The noise falls on the odd eighths but a quarter beat after the even ones, so
                // each beat has it at 0.25 and 0.5 and leaves the kick's moment clear. The chord
                // joins on the odd eighths only.
                s.Noise(t + (e % 2 == 1 ? 0 : beat / 4), 0.05, 0.07f, 7000, highPass: true, decay: 0.015);
                if (e % 2 == 1)
                    s.Chord(t, beat * 0.3, chords[bar], Wave.SoftSquare, 0.3f, 0.003, 0.07);
            }

            for (var b = 0; b < 4; b++)
            {
                s.Kick(t0 + b * beat, 0.55f);
                // The second and fourth beats of a bar add two noise layers, a low-pitched one and
                // a shorter high-passed one, on top of the kick.
                if (b % 2 == 1)
                    s.Noise(t0 + b * beat, 0.18, 0.25f, 2200, decay: 0.06).Noise(t0 + b * beat, 0.12, 0.12f, 5000, highPass: true, decay: 0.04);
            }
        }

        Melody(s, 0, beat / 2, melody, Wave.Bell, 0.26f, 0.22);
        return s.Soften(9000).ToClip("Run", 0.6f);
    }

    static AudioClip MenuLoop()
    {
        const double beat = 60.0 / 92;
        var s = new Synth(beat * 32, wrap: true);
        // Four chords cover eight bars by repeating. Each needs four notes, because arp indexes up
        // to 3.
        int[][] chords = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]];
        int[] roots = [36, 45, 41, 43];
        int[] arp = [0, 2, 1, 3, 2, 1, 3, 2];
        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 4 * beat;
            var chord = chords[bar % 4];
            var root = roots[bar % 4];
            // The chords last 4.5 beats in a bar of 4, so each blends half a beat into the next.
            // In the last bar that reaches beat 32.5 of 32, which is why this synth has to wrap.
            s.Chord(t0, beat * 4.5, chord, Wave.Sine, 0.3f, 0.35, 2.5)
                .Chord(t0, beat * 4.5, chord, Wave.Triangle, 0.08f, 0.5, 2.0)
                .Note(t0, beat * 2, Synth.Hz(root), Synth.Hz(root), Wave.Sine, 0.3f, 0.02, 1.2)
                .Note(t0 + 2 * beat, beat * 2, Synth.Hz(root + 7), Synth.Hz(root + 7), Wave.Sine, 0.22f, 0.02, 1.0)
                .Kick(t0, 0.2f).Kick(t0 + 2.5 * beat, 0.12f);
            for (var e = 0; e < 8; e++)
            {
                var t = t0 + e * beat / 2;
                // The second half of bars 4 to 7 plays two octaves above the chord instead of one,
                // which sets the repeat apart from the first four bars.
                var up = bar >= 4 && e >= 4 ? 24 : 12;
                // Adding the bar shifts the pattern's starting point by one each bar. In bar 5
                // with e at 4, the index is 9 % 8 = 1, arp gives 2, the chord's note is 64, and 24
                // more makes 88.
                var note = chord[arp[(e + bar) % 8]] + up;
                s.Note(t, beat * 1.5, Synth.Hz(note), Synth.Hz(note), Wave.Bell, 0.1f, 0.003, 0.35);
                s.Noise(t, 0.06, 0.03f, 8000, highPass: true, attack: 0.01, decay: 0.02);
            }
        }

        return s.Soften(5000).ToClip("Menu", 0.55f);
    }

    static AudioClip BattleLoop()
    {
        // A beat is about 0.429 seconds and the loop about 13.7. The 64 melody entries match its
        // eight bars of eighths.
        const double beat = 60.0 / 140;
        var s = new Synth(beat * 32, wrap: true);
        int[][] chords = [[57, 60, 64], [57, 60, 65], [55, 60, 64], [55, 59, 62]];
        int[] roots = [45, 41, 48, 43];
        int[] melody =
        [
            69, -1, 72, 76, 74, 72, 71, 72, 72, -1, 69, -1, 65, 69, 72, -1,
            76, -1, 74, 72, 79, -1, 76, -1, 74, -1, 71, 74, 79, 77, 76, 74,
            76, -1, 81, -1, 79, 76, 74, 76, 77, -1, 76, 74, 72, -1, 69, -1,
            72, 76, 79, 76, 72, 76, 79, 84, 83, -1, 79, -1, 74, -1, 71, -1,
        ];
        for (var bar = 0; bar < 8; bar++)
        {
            var t0 = bar * 4 * beat;
            var chord = chords[bar % 4];
            var root = roots[bar % 4];
            for (var e = 0; e < 8; e++)
            {
                var t = t0 + e * beat / 2;
                s.Note(t, beat * 0.4, Synth.Hz(root), Synth.Hz(root), Wave.SoftSquare, 0.22f, 0.003, 0.12);
                s.Noise(t, 0.04, 0.08f, 7500, highPass: true, decay: 0.012);
            }

            s.Kick(t0, 0.6f).Kick(t0 + 1.5 * beat, 0.45f).Kick(t0 + 2 * beat, 0.6f);
            s.Noise(t0 + beat, 0.2, 0.35f, 2500, decay: 0.07).Noise(t0 + 3 * beat, 0.2, 0.35f, 2500, decay: 0.07);
            // The two chord hits share their times with the first two kicks, at beats 0 and 1.5;
            // move them together.
            s.Chord(t0, beat * 0.5, chord, Wave.SoftSquare, 0.35f, 0.005, 0.12)
                .Chord(t0 + 1.5 * beat, beat * 0.5, chord, Wave.SoftSquare, 0.3f, 0.005, 0.12);
            // A fill of four falling tones on the last two beats leads back to the start: 220 to
            // 90, 190 to 80, 160 to 70 and 130 to 60. The last starts half a beat before the end
            // and lasts 0.25 seconds, longer than that half beat, so its tail relies on the wrap.
            if (bar == 7)
            {
                for (var i = 0; i < 4; i++)
                    s.Note(t0 + (2 + i * 0.5) * beat, 0.25, 220 - 30 * i, 90 - 10 * i, Wave.Sine, 0.45f, 0.001, 0.08);
            }
        }

        Melody(s, 0, beat / 2, melody, Wave.Triangle, 0.28f, 0.3, vibrato: 0.004);
        return s.Soften(6000).ToClip("Battle", 0.6f);
    }

    // A note lasts until the next one starts, so rests let it ring.
    static void Melody(Synth s, double start, double step, int[] notes, Wave wave, float level, double decay, double vibrato = 0)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            if (notes[i] < 0)
                continue;
            // Finds the next sounding note, or the end of the array. In the Run melody the 79 at
            // index 60 is followed by three rests, so next becomes 64 and the note lasts 4 * 0.95
            // = 3.8 steps. The search does not go round to the first note, and rests before the
            // first note stay silent.
            var next = i + 1;
            while (next < notes.Length && notes[next] < 0)
                next++;
            var hz = Synth.Hz(notes[i]);
            // The factor 0.95 ends each note slightly before the next begins, so repeated pitches
            // are heard as separate notes.
            s.Note(start + i * step, (next - i) * step * 0.95, hz, hz, wave, level, 0.004, decay, vibrato);
        }
    }
}

using System.Numerics;
using System.Text;
using Fireline.Engine.Files;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Game.Content.Levels;

namespace Fireline.Game.Replays;

/// <summary>
/// Reads replay files (docs/replays.md). A file that cannot be played back is refused whole, before anything runs,
/// with one line naming the file and the line at fault. The file is read twice: once whole to check it, keeping
/// only its header and counts, then again frame by frame as it plays, so memory does not grow with its length.
/// </summary>
public static class ReplayReader
{
    /// <summary>Longest line a file may hold, in bytes; a longer one is not a replay line.</summary>
    public const int MaxLineBytes = 1 << 16;

    /// <summary>Largest file read: a recording in a window makes about 1 KB a second, so this is days of play.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>Checks the whole file and opens it for playing; the replay holds the file open until disposed.</summary>
    /// <exception cref="ReplayFormatException">The file cannot be read or is not a replay this game can play.</exception>
    public static Replay Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileStream stream;
        try
        {
            stream = SafeFile.OpenRead(path, MaxFileBytes, "replay file");
        }
        catch (SafeFileException e)
        {
            throw new ReplayFormatException(path, 0, e.Reason, e);
        }
        try
        {
            return Read(stream, path, owned: true);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads a replay from <paramref name="stream"/>; <paramref name="fileName"/> names it in errors. A stream that
    /// can seek is read again as the replay plays, so it must stay open as long as the replay is used; one that
    /// cannot is copied into memory first (at most <see cref="MaxFileBytes"/>).
    /// </summary>
    /// <exception cref="ReplayFormatException">The text is not a replay this game can play, or it cannot be read.</exception>
    public static Replay Read(Stream stream, string fileName) => Read(stream, fileName, owned: false);

    static Replay Read(Stream stream, string fileName, bool owned)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(fileName);
        try
        {
            if (!stream.CanSeek)
            {
                var copy = new MemoryStream();
                stream.CopyTo(copy);
                if (copy.Length > MaxFileBytes) throw TooLarge(fileName, copy.Length);
                copy.Position = 0;
                stream = copy;
                owned = true;
            }
            long start = stream.Position;
            if (stream.Length - start > MaxFileBytes) throw TooLarge(fileName, stream.Length - start);
            var check = new Parser(new ReplayLines(stream, fileName, MaxLineBytes), fileName);
            var (header, level) = check.Run();
            // The file may have grown since (a recording still being written): the frames checked are the frames played.
            stream.Position = start + check.FramesOffset;
            var play = new Parser(new ReplayLines(stream, fileName, MaxLineBytes, check.BeginLine), fileName);
            play.StartPlaying(header.Width, header.Height, check.FrameCount);
            return new Replay(fileName, header, level, play, check.FrameCount, check.CheckCount, check.Ended, check.CutOffLine,
                owned ? stream : null);
        }
        catch (IOException e)
        {
            throw new ReplayFormatException(fileName, 0, $"cannot read the file ({e.Message})", e);
        }
    }

    static ReplayFormatException TooLarge(string fileName, long size) =>
        new(fileName, 0, $"file too large: {size} bytes (at most {MaxFileBytes})");

    /// <summary>The file's grammar, line by line; one instance per file.</summary>
    sealed class Parser(ReplayLines lines, string fileName) : IReplayFrames
    {
        /// <summary>The fields a frame line may give, in the order its error message lists them.</summary>
        static readonly string[] FrameFields = ["dt", "at", "down", "up", "held", "press", "release", "keys", "stick", "pad-press",
            "pad-release", "pad", "a-press", "a-held", "start", "rt-press", "rt-held", "pad-used", "wheel", "screen"];

        static readonly string FrameFieldList = $"{string.Join(", ", FrameFields[..^1])} or {FrameFields[^1]}";

        readonly List<KeyValuePair<string, int>> store = new();
        readonly HashSet<string> storeKeys = new(StringComparer.Ordinal);
        readonly HashSet<string> given = new(StringComparer.Ordinal);
        StringBuilder? level;
        readonly List<int> levelLines = new();
        int beginLine;
        string? gameVersion;
        int? seed;
        int? sceneIndex;
        int width = 1280, height = 720;
        bool network;
        bool interstitials;
        // Recordings made before the line was written had the player's choice at its default.
        bool houseAds = true;
        int version;

        // The words of the line last read, as ranges of its text: a line is taken apart without a string of its own.
        Range[] words = new Range[16];
        int wordCount;

        // Checking keeps counts only; playing keeps the runs and digests read ahead of the frame being played.
        bool playing;
        long frameLimit = long.MaxValue;
        // Each run read ahead holds its own copy of its input; the copy of the run handed out last goes back to the
        // spares when the next is asked for, so a replay that plays reuses the same few inputs throughout.
        readonly Queue<InputRun> runs = new();
        readonly Stack<FrameInput> spareInputs = new();
        FrameInput? handedOut;
        bool exhausted;
        // A line beyond the frames checked was reached (the file grew since): nothing after it is played or compared.
        bool pastLimit;
        // The frame being read, and what its line starts from: the last frame's held state, without its edges.
        readonly FrameInput reading = new();
        readonly FrameInput carried = new();
        float frameTime;
        bool frameTimeSet;
        long frames;
        bool ended;

        public Queue<ReplayCheck> Checks { get; } = new();

        public string? Failure { get; private set; }

        public int FrameCount => (int)frames;

        public int CheckCount { get; private set; }

        public bool Ended => ended;

        /// <summary>Line of the 'begin' that ends the header.</summary>
        public int BeginLine => beginLine;

        /// <summary>Where the frames start, in bytes from where the lines started.</summary>
        public long FramesOffset { get; private set; }

        /// <summary>The line the file ends inside of, without its line feed; 0 when it ends at a line end.</summary>
        public int CutOffLine { get; private set; }

        /// <summary>Checks the whole file; gives its header and level.</summary>
        public (ReplayHeader, LevelData?) Run()
        {
            ReadMagic();
            ReadHeader();
            FramesOffset = lines.Offset;
            var map = ReadLevel();
            carried.ScreenWidth = width;
            carried.ScreenHeight = height;
            while (ReadFrameLine()) { }
            var header = new ReplayHeader
            {
                FormatVersion = version,
                GameVersion = gameVersion!,
                Seed = seed!.Value,
                SceneIndex = sceneIndex!.Value,
                Width = width,
                Height = height,
                NetworkReachable = network,
                ShowInterstitials = interstitials,
                HouseAds = houseAds,
                Store = store,
                LevelText = level?.ToString(),
            };
            return (header, map);
        }

        /// <summary>Readies a reader placed just after the 'begin' line to hand out the <paramref name="limit"/> frames checked.</summary>
        public void StartPlaying(int screenWidth, int screenHeight, int limit)
        {
            playing = true;
            frameLimit = limit;
            carried.ScreenWidth = screenWidth;
            carried.ScreenHeight = screenHeight;
        }

        /// <summary>
        /// The next run. Lines are read until one more run is waiting, so every digest that follows the run handed out
        /// is in <see cref="Checks"/> by the time its frames are played. The input of the run handed out before is
        /// reused from now on: its frames have all been played.
        /// </summary>
        public bool TryNextRun(out InputRun run)
        {
            if (handedOut != null) spareInputs.Push(handedOut);
            handedOut = null;
            while (runs.Count < 2 && !exhausted)
            {
                try
                {
                    if (pastLimit || !ReadFrameLine()) exhausted = true;
                }
                catch (Exception e) when (e is ReplayFormatException or IOException)
                {
                    // Checked whole before playing began: a fault now means the file changed under the replay.
                    Failure = $"the file changed while it played ({e.Message})";
                    exhausted = true;
                }
            }
            if (!runs.TryDequeue(out run)) return false;
            handedOut = run.Input;
            return true;
        }

        /// <summary>The level of the level lines, checked now so that its fault is named at its line of this file.</summary>
        LevelData? ReadLevel()
        {
            if (level == null) return null;
            try
            {
                return LevelLoader.Parse(level.ToString(), fileName);
            }
            catch (LevelFormatException e)
            {
                if (e.Line < 1 || e.Line > levelLines.Count) throw lines.Fault(beginLine, $"the recorded level: {e.Reason}");
                // The level's text starts after "level " on its line.
                throw lines.Fault(levelLines[e.Line - 1], $"the recorded level, column {e.Column + 6}: {e.Reason}");
            }
        }

        ReplayFormatException Fault(string reason) => lines.Fault(lines.Number, reason);

        void ReadMagic()
        {
            string expected = $"{ReplayText.Magic} {ReplayText.FormatVersion}";
            // A short limit: a foreign file, binary or huge, is turned away after a few bytes.
            bool any;
            try
            {
                any = lines.Next(maxBytes: 64);
            }
            catch (ReplayFormatException)
            {
                throw lines.Fault(1, $"not a Fireline replay (its first line should be '{expected}')");
            }
            if (!any) throw new ReplayFormatException(fileName, 0, "the file is empty, not a Fireline replay");
            int start = lines.Text.StartsWith('\uFEFF') ? 1 : 0;
            SplitWords(start);
            if (wordCount == 0 || !Word(0).SequenceEqual(ReplayText.Magic))
                throw Fault($"not a Fireline replay (its first line should be '{expected}')");
            if (wordCount != 2 || !ReplayText.TryParseInt(Word(1), out version) || version < 1)
                throw Fault($"'{lines.Text[start..]}' gives no format version (expected '{expected}')");
            if (version > ReplayText.FormatVersion)
                throw Fault($"format version {version} is newer than this Fireline {GameInfo.Version} reads (up to {ReplayText.FormatVersion}); play it with a newer Fireline");
            if (!lines.Terminated) throw Fault("the file ends inside its first line (cut off?)");
        }

        void ReadHeader()
        {
            while (true)
            {
                if (!lines.Next()) throw lines.Fault(lines.Number, "the file ends in its header, before the 'begin' line (cut off?)");
                if (!lines.Terminated) throw Fault("the file ends inside this line (cut off?)");
                SplitWords();
                if (wordCount == 0) continue;
                // store and level take the rest of the line as it stands: one blank after the word, then everything.
                var text = lines.Text;
                int end = words[0].End.Value;
                var rest = end < text.Length ? text[(end + 1)..] : [];
                switch (Word(0))
                {
                    case "store":
                        ReadStore(rest.ToString());
                        continue;
                    case "level":
                        (level ??= new StringBuilder()).Append(rest).Append('\n');
                        levelLines.Add(lines.Number);
                        continue;
                    case "begin":
                        if (wordCount > 1) throw Fault("'begin' takes nothing after it");
                        CheckRequired();
                        beginLine = lines.Number;
                        return;
                }
                string word = Word(0).ToString();
                if (!given.Add(word))
                    throw Fault($"'{word}' is given twice");
                switch (word)
                {
                    case "game":
                        gameVersion = Single(word, "a game version").ToString();
                        break;
                    case "seed":
                        if (!ReplayText.TryParseInt(Single(word, "a 32-bit integer"), out int s))
                            throw Fault($"seed expects a 32-bit integer, got '{Word(1)}'");
                        seed = s;
                        break;
                    case "scene":
                        int index = FirelineGame.FindScene(Single(word, "a scene name").ToString());
                        if (index < 0) throw Fault($"no scene named '{Word(1)}'");
                        sceneIndex = index;
                        break;
                    case "window":
                        if (!TryParseSize(Single(word, "WIDTHxHEIGHT"), out width, out height))
                            throw Fault($"window expects WIDTHxHEIGHT, each 1 to {ReplayText.MaxScreenSide}, got '{Word(1)}'");
                        break;
                    case "network":
                        network = OnOff(word);
                        break;
                    case "interstitials":
                        interstitials = OnOff(word);
                        break;
                    case "house-ads":
                        houseAds = OnOff(word);
                        break;
                    default:
                        throw Fault($"unknown header line '{word}' (expected game, seed, scene, window, network, interstitials, house-ads, store, level or begin)");
                }
            }
        }

        void CheckRequired()
        {
            if (gameVersion == null) throw Fault("the header gives no game version ('game 1.0')");
            if (seed == null) throw Fault("the header gives no seed ('seed 5')");
            if (sceneIndex == null) throw Fault("the header gives no start scene ('scene MenuStart')");
        }

        void ReadStore(string rest)
        {
            // The value is a number, so the last '=' splits: a key may itself hold '='.
            int eq = rest.LastIndexOf('=');
            if (eq <= 0 || !ReplayText.TryParseInt(rest.AsSpan(eq + 1), out int value))
                throw Fault($"store expects KEY=VALUE with a 32-bit integer VALUE, got '{rest}'");
            string key = ReplayText.UnescapeKey(rest.AsSpan(0, eq)) ?? throw Fault($"the store key '{rest[..eq]}' has a backslash that starts no escape (\\\\, \\n or \\r)");
            // A key --print-store could not list as one line would let a recording forge lines of its listing.
            if (!StoreKey.IsPrintable(key, allowEquals: true))
                throw Fault($"the store key '{rest[..eq]}' is not 1 to {StoreKey.MaxLength} printable characters (no line breaks or control characters)");
            if (!storeKeys.Add(key)) throw Fault($"the store key '{rest[..eq]}' is given twice");
            store.Add(new KeyValuePair<string, int>(key, value));
        }

        bool OnOff(string word)
        {
            var answer = Single(word, "on or off");
            if (answer is not ("on" or "off")) throw Fault($"{word} expects on or off, got '{answer}'");
            return answer is "on";
        }

        /// <summary>The one word after the line's first.</summary>
        ReadOnlySpan<char> Single(string word, string expects)
        {
            if (wordCount != 2) throw Fault($"{word} expects {expects}, got {(wordCount == 1 ? "nothing" : $"'{WordsFrom(1)}'")}");
            return Word(1);
        }

        /// <summary>Reads one line of the frames; false at the end of the file or at a last line cut off before its line feed.</summary>
        bool ReadFrameLine()
        {
            if (!lines.Next()) return false;
            SplitWords();
            if (wordCount == 0) return true;
            if (ended) throw Fault("nothing but comments may follow the 'end' line");
            var kind = Word(0);
            // Only a whole end line may lack its line feed: "end 20" cut from "end 2000" is a cut, not a wrong count.
            if (!lines.Terminated && !(kind is "end" && (wordCount == 1 || wordCount == 2 && ReplayText.TryParseInt(Word(1), out int count) && count == frames)))
            {
                // A recording cut short by a full disk: what came before the cut plays.
                CutOffLine = lines.Number;
                return false;
            }
            switch (kind)
            {
                case "f":
                    ReadFrame();
                    break;
                case "idle":
                    ReadIdle();
                    break;
                case "times":
                    ReadTimes();
                    break;
                case "check":
                    ReadCheck();
                    break;
                case "end":
                    ReadEnd();
                    break;
                default:
                    throw Fault($"unknown line '{kind}' (expected f, idle, times, check or end)");
            }
            return true;
        }

        void ReadFrame()
        {
            var frame = reading;
            frame.CopyFrom(carried);
            float dt = frameTime;
            bool dtGiven = false;
            int seen = 0;
            for (int i = 1; i < wordCount; i++)
            {
                var word = Word(i);
                int eq = word.IndexOf('=');
                var name = eq < 0 ? word : word[..eq];
                var value = eq < 0 ? [] : word[(eq + 1)..];
                int field = FieldIndex(name);
                if (field >= 0 && (seen & (1 << field)) != 0) throw Fault($"'{name}' is given twice in one frame");
                if (field >= 0) seen |= 1 << field;
                bool bare = name is "down" or "up" or "a-press" or "start" or "rt-press" or "pad-used";
                if (bare != (eq < 0))
                {
                    if (bare) throw Fault($"'{name}' takes no value");
                    if (field >= 0) throw Fault($"'{name}' needs a value ({name}=...)");
                    throw UnknownField(name);
                }
                switch (name)
                {
                    case "dt":
                        dt = FrameTime(value);
                        dtGiven = true;
                        break;
                    case "down":
                        frame.PointerDown = true;
                        frame.PointerHeld = true;
                        break;
                    case "up":
                        frame.PointerUp = true;
                        frame.PointerHeld = false;
                        break;
                    case "held":
                        frame.PointerHeld = Flag(name, value);
                        break;
                    case "at":
                        frame.PointerPosition = Pair(name, value);
                        break;
                    case "press":
                        var pressed = KeySet(name, value);
                        frame.KeysPressed |= pressed;
                        frame.KeysHeld |= pressed;
                        break;
                    case "release":
                        frame.KeysHeld &= ~KeySet(name, value);
                        break;
                    case "keys":
                        frame.KeysHeld = KeySet(name, value);
                        break;
                    case "stick":
                        frame.GamepadStick = Pair(name, value);
                        break;
                    case "pad-press":
                        var down = PadSet(name, value);
                        frame.PadPressed |= down;
                        frame.PadHeld |= down;
                        break;
                    case "pad-release":
                        frame.PadHeld &= ~PadSet(name, value);
                        break;
                    case "pad":
                        frame.PadHeld = PadSet(name, value);
                        break;
                    case "a-press":
                        frame.GamepadAPressed = frame.GamepadAHeld = true;
                        break;
                    case "a-held":
                        frame.GamepadAHeld = Flag(name, value);
                        break;
                    case "start":
                        frame.GamepadStartPressed = true;
                        break;
                    case "rt-press":
                        frame.RightTriggerPressed = frame.RightTriggerHeld = true;
                        break;
                    case "rt-held":
                        frame.RightTriggerHeld = Flag(name, value);
                        break;
                    case "pad-used":
                        frame.GamepadUsed = true;
                        break;
                    case "wheel":
                        if (!ReplayText.TryParseFloat(value, out float notches)) throw Fault($"wheel expects a number of notches, got '{value}'");
                        frame.Wheel = notches;
                        break;
                    case "screen":
                        if (!TryParseSize(value, out int w, out int h))
                            throw Fault($"screen expects WIDTHxHEIGHT, each 1 to {ReplayText.MaxScreenSide}, got '{value}'");
                        frame.ScreenWidth = w;
                        frame.ScreenHeight = h;
                        break;
                    default:
                        throw UnknownField(name);
                }
            }
            if (!dtGiven && !frameTimeSet) throw Fault("no frame time yet: the first frame gives one (dt=SECONDS)");
            SetFrameTime(dt);
            AddRun(frame, dt, 1);
            carried.CopyFrom(frame);
            carried.ClearEdges();
        }

        /// <summary>The field's place in <see cref="FrameFields"/>, or -1 for a name that is none of them.</summary>
        static int FieldIndex(ReadOnlySpan<char> name)
        {
            for (int i = 0; i < FrameFields.Length; i++)
                if (name.SequenceEqual(FrameFields[i])) return i;
            return -1;
        }

        ReplayFormatException UnknownField(ReadOnlySpan<char> name) =>
            Fault($"unknown field '{name}' in a frame (expected {FrameFieldList})");

        void ReadIdle()
        {
            if (wordCount < 2 || !ReplayText.TryParseInt(Word(1), out int count) || count < 1)
                throw Fault($"idle expects a number of frames (1 or more){(wordCount < 2 ? "" : $", got '{Word(1)}'")}");
            float dt = frameTime;
            if (wordCount > 3) throw Fault("idle takes a number of frames and at most a frame time (dt=SECONDS)");
            if (wordCount == 3)
            {
                if (!Word(2).StartsWith("dt=", StringComparison.Ordinal)) throw Fault($"idle takes only a frame time (dt=SECONDS), got '{Word(2)}'");
                dt = FrameTime(Word(2)[3..]);
            }
            else if (!frameTimeSet) throw Fault("no frame time yet: give one (idle N dt=SECONDS)");
            SetFrameTime(dt);
            AddRun(carried, dt, count);
        }

        void ReadTimes()
        {
            if (wordCount < 2) throw Fault("times expects one frame time or more");
            for (int i = 1; i < wordCount; i++)
            {
                float dt = FrameTime(Word(i));
                SetFrameTime(dt);
                AddRun(carried, dt, 1);
            }
        }

        void ReadCheck()
        {
            if (wordCount < 2 || !ReplayText.TryParseInt(Word(1), out int frame) || frame < 1)
                throw Fault("check expects the number of frames it follows (1 or more), then its fields");
            if (frame != frames) throw Fault($"this check is for frame {frame}, but {frames} frames come before it");
            string scene = "";
            Vector3? soldier = null;
            int? life = null;
            int opponents = 0, coins = 0;
            var fields = DigestFields.None;
            for (int i = 2; i < wordCount; i++)
            {
                var word = Word(i);
                int eq = word.IndexOf('=');
                if (eq <= 0) throw Fault($"check fields are NAME=VALUE, got '{word}'");
                ReadOnlySpan<char> name = word[..eq], value = word[(eq + 1)..];
                var field = name switch
                {
                    "scene" => DigestFields.Scene,
                    "soldier" => DigestFields.Soldier,
                    "life" => DigestFields.Life,
                    "opponents" => DigestFields.Opponents,
                    "coins" => DigestFields.Coins,
                    _ => throw Fault($"unknown field '{name}' in a check (expected scene, soldier, life, opponents or coins)"),
                };
                if ((fields & field) != 0) throw Fault($"'{name}' is given twice in one check");
                fields |= field;
                switch (field)
                {
                    case DigestFields.Scene:
                        if (value.Length == 0) throw Fault("scene expects a scene name");
                        scene = SceneName(value);
                        break;
                    case DigestFields.Soldier:
                        soldier = value is "none" ? null : Position(value);
                        break;
                    case DigestFields.Life:
                        life = value is "none" ? null : Integer(name, value);
                        break;
                    case DigestFields.Opponents:
                        opponents = Integer(name, value);
                        break;
                    default:
                        coins = Integer(name, value);
                        break;
                }
            }
            if (fields == DigestFields.None) throw Fault("a check gives one field or more (scene, soldier, life, opponents, coins)");
            CheckCount++;
            if (playing && frame > frameLimit) pastLimit = true;
            else if (playing) Checks.Enqueue(new ReplayCheck(frame, new BattleDigest(scene, soldier, life, opponents, coins), fields, lines.Number));
        }

        /// <summary>A scene's name as the string the game holds for it, so that reading a check makes none.</summary>
        static string SceneName(ReadOnlySpan<char> name)
        {
            var scenes = FirelineGame.Scenes;
            for (int i = 0; i < scenes.Count; i++)
                if (name.SequenceEqual(scenes[i].Name)) return scenes[i].Name;
            return name is "none" ? "none" : name.ToString();
        }

        Vector3 Position(ReadOnlySpan<char> value)
        {
            Span<Range> parts = stackalloc Range[4];
            if (value.Split(parts, ',') != 3 || !ReplayText.TryParseFloat(value[parts[0]], out float x) || !ReplayText.TryParseFloat(value[parts[1]], out float y)
                || !ReplayText.TryParseFloat(value[parts[2]], out float z))
                throw Fault($"soldier expects X,Y,Z or none, got '{value}'");
            return new Vector3(x, y, z);
        }

        void ReadEnd()
        {
            if (wordCount > 2) throw Fault("end takes at most the number of frames");
            if (wordCount == 2)
            {
                if (!ReplayText.TryParseInt(Word(1), out int count) || count < 0) throw Fault($"end expects a number of frames, got '{Word(1)}'");
                if (count != frames) throw Fault($"the end line counts {count} frames, but the file holds {frames}");
            }
            ended = true;
        }

        void AddRun(FrameInput input, float dt, int count)
        {
            if (playing)
            {
                count = (int)Math.Min(count, frameLimit - frames);
                if (count <= 0)
                {
                    pastLimit = true;
                    return;
                }
                var copy = spareInputs.Count > 0 ? spareInputs.Pop() : new FrameInput();
                copy.CopyFrom(input);
                runs.Enqueue(new InputRun(copy, dt, count));
            }
            frames += count;
            if (frames > int.MaxValue) throw Fault("more frames than a replay can hold");
        }

        void SetFrameTime(float dt)
        {
            frameTime = dt;
            frameTimeSet = true;
        }

        float FrameTime(ReadOnlySpan<char> text)
        {
            if (!ReplayText.TryParseFloat(text, out float dt) || dt < 0 || dt > ReplayText.MaxFrameTime)
                throw Fault($"a frame time is seconds from 0 to {ReplayText.MaxFrameTime}, got '{text}'");
            return dt;
        }

        Vector2 Pair(ReadOnlySpan<char> name, ReadOnlySpan<char> value)
        {
            int comma = value.IndexOf(',');
            if (comma < 0 || !ReplayText.TryParseFloat(value[..comma], out float x) || !ReplayText.TryParseFloat(value[(comma + 1)..], out float y))
                throw Fault($"{name} expects X,Y (two numbers), got '{value}'");
            return new Vector2(x, y);
        }

        Keys KeySet(ReadOnlySpan<char> name, ReadOnlySpan<char> value)
        {
            if (!ReplayText.TryParseKeys(value, out var keys, out string? unknown))
                throw Fault($"{name} names an unknown key '{unknown}' (keys: {ReplayText.KnownKeys}; join them with +, or none)");
            return keys;
        }

        bool Flag(ReadOnlySpan<char> name, ReadOnlySpan<char> value)
        {
            if (value is not ("0" or "1")) throw Fault($"{name} expects 0 or 1, got '{value}'");
            return value is "1";
        }

        PadButtons PadSet(ReadOnlySpan<char> name, ReadOnlySpan<char> value)
        {
            if (!ReplayText.TryParsePad(value, out var buttons, out string? unknown))
                throw Fault($"{name} names an unknown gamepad button '{unknown}' (buttons: {ReplayText.KnownPadButtons}; join them with +, or none)");
            return buttons;
        }

        int Integer(ReadOnlySpan<char> name, ReadOnlySpan<char> value)
        {
            if (!ReplayText.TryParseInt(value, out int n)) throw Fault($"{name} expects a whole number, got '{value}'");
            return n;
        }

        static bool TryParseSize(ReadOnlySpan<char> text, out int width, out int height)
        {
            width = height = 0;
            int x = text.IndexOf('x');
            return x > 0 && ReplayText.TryParseInt(text[..x], out width) && ReplayText.TryParseInt(text[(x + 1)..], out height)
                && width is >= 1 and <= ReplayText.MaxScreenSide && height is >= 1 and <= ReplayText.MaxScreenSide;
        }

        /// <summary>
        /// Takes the line last read apart into its words, from <paramref name="start"/> up to its comment (a word
        /// starting with '#' begins it); none for a blank line or a comment.
        /// </summary>
        void SplitWords(int start = 0)
        {
            var text = lines.Text;
            wordCount = 0;
            int i = start;
            while (true)
            {
                while (i < text.Length && IsBlank(text[i])) i++;
                if (i == text.Length || text[i] == '#') return;
                int first = i;
                while (i < text.Length && !IsBlank(text[i])) i++;
                if (wordCount == words.Length) Array.Resize(ref words, words.Length * 2);
                words[wordCount++] = first..i;
            }
        }

        static bool IsBlank(char c) => c is ' ' or '\t';

        ReadOnlySpan<char> Word(int index) => lines.Text[words[index]];

        /// <summary>The words from <paramref name="first"/> on, joined by single blanks, for a message.</summary>
        string WordsFrom(int first)
        {
            var text = new StringBuilder();
            for (int i = first; i < wordCount; i++) text.Append(i > first ? " " : "").Append(Word(i));
            return text.ToString();
        }
    }
}

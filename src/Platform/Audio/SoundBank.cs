/*
 * Turns JSON sound designs into a checked, in-memory bank that answers what each event name plays,
 * stops and sets. Parse, Load and LoadDirectory all end in Merge, which runs one Reader per file
 * into a shared SoundBank and then calls Resolve once to link names across files. Reader checks
 * every field as it goes and throws SoundBankException at the first problem, so a caller gets a
 * whole bank or none. The lookups by event name and the cached VoiceSizes rely on Resolve having
 * filled in each definition's Plays.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>A sound bank that cannot be read; the message names the file and the field.</summary>
public sealed class SoundBankException(string message) : Exception(message);

/// <summary>What one event name does when it is posted.</summary>
internal sealed class SoundEventDefinition
{
    public required string Name { get; init; }
    /// <summary>
    /// File name the event came from, used in the messages of Resolve and of a second definition of
    /// the same event.
    /// </summary>
    public required string Source { get; init; }
    /// <summary>Sounds to play (one chosen at random per post); empty for an event that only stops or sets.</summary>
    public SynthPatch[] Plays { get; set; } = Array.Empty<SynthPatch>();
    /// <summary>
    /// Names as written in the file. They stay unlinked until Resolve turns them into Plays,
    /// because the sound may be defined in a later file.
    /// </summary>
    public string[] PlayNames { get; init; } = Array.Empty<string>();
    /// <summary>
    /// A sound written directly inside the event. It is named after the event and never enters the
    /// bank's sounds, so SoundNames does not list it.
    /// </summary>
    public SynthPatch? Inline { get; init; }
    /// <summary>
    /// Event lets only "Sound" or "Music" through, case-sensitive.
    /// </summary>
    public string Group { get; init; } = "Sound";
    /// <summary>
    /// Also changes the default of Limit: a looping event without a limit field gets 1, others get
    /// 0.
    /// </summary>
    public bool Loop { get; init; }
    /// <summary>
    /// After Resolve each name here is an event of the bank, possibly this event itself.
    /// </summary>
    public string[] Stops { get; init; } = Array.Empty<string>();
    public bool StopEverywhere { get; init; }
    /// <summary>
    /// Pairs in file order with finite values. The names are taken as written, whether or not a
    /// sound of the bank binds them.
    /// </summary>
    public (string Name, float Value)[] Sets { get; init; } = Array.Empty<(string, float)>();
    public string? Slot { get; init; }
    /// <summary>Voices of this event one object may have at once; 0 for no limit.</summary>
    public int Limit { get; init; }
    /// <summary>
    /// Linear factor. The file gives decibels, which Event converts; an absent field leaves 1,
    /// meaning unchanged.
    /// </summary>
    public float Gain { get; init; } = 1f;
    /// <summary>
    /// 0..1, or null when the file does not say, which is different from an explicit 0.
    /// </summary>
    public float? Spatial { get; init; }
    /// <summary>
    /// 0 means the file gave none: Positive refuses anything below 0.01, so a written distance can
    /// never be 0. The same holds for MaxDistance.
    /// </summary>
    public float MinDistance { get; init; }
    public float MaxDistance { get; init; }
    public float MaxDuration { get; init; }
    /// <summary>
    /// Seconds, 0..30. Event sets this on each definition it builds and repeats the 0.03 default
    /// there, so a change of default has to be made in both places.
    /// </summary>
    public float FadeOut { get; init; } = 0.03f;
}

/// <summary>
/// The designer data behind the sound events: named synthesised sounds and, per event name, what
/// the event plays (looping or once, into the music or the sound group, positional when posted on
/// an object), what it stops, which parameters it sets. Read from JSON files; several files merge
/// into one bank (an event or sound defined twice is an error naming both files).
/// </summary>
public sealed class SoundBank
{
    /// <summary>
    /// Ordinal keys make event names case-sensitive: "Jump" and "jump" are two events.
    /// </summary>
    internal readonly Dictionary<string, SoundEventDefinition> events = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, SynthPatch> sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// File of each named sound, kept only so that a second definition can name the first file.
    /// Events carry theirs in Source.
    /// </summary>
    readonly Dictionary<string, string> soundSources = new(StringComparer.Ordinal);

    /// <summary>
    /// Starting values that a file's "defaults" object may replace. Unlike sounds and events, a
    /// repeat is no error: the last file read that gives a value wins.
    /// </summary>
    internal float defaultMinDistance = 80f, defaultMaxDistance = 800f;

    /// <summary>
    /// One shared bank without events. Lookups on it give empty, false, 0 or null, and VoiceSizes
    /// gives 1 for each part.
    /// </summary>
    public static SoundBank Empty { get; } = new();

    /// <summary>
    /// A live view of the dictionary's keys, not a snapshot.
    /// </summary>
    public IReadOnlyCollection<string> EventNames => events.Keys;
    public IReadOnlyCollection<string> SoundNames => sounds.Keys;
    public bool Contains(string eventName) => events.ContainsKey(eventName);

    /// <summary>Every parameter name that some sound of the bank reads.</summary>
    public IReadOnlyCollection<string> ParameterNames
    {
        // Builds a new ordinally sorted set on each read, so keep the result rather than asking in
        // a loop.
        get
        {
            var names = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var p in sounds.Values)
                foreach (var l in p.Layers)
                    foreach (var b in l.Bindings) names.Add(b.Parameter);
            // Inline sounds are not in the sounds dictionary and need this second pass. Named
            // sounds were covered above, even those no event plays.
            foreach (var d in events.Values)
                if (d.Inline != null)
                    foreach (var l in d.Inline.Layers)
                        foreach (var b in l.Bindings) names.Add(b.Parameter);
            return names;
        }
    }

    (int Layers, int Notes, int Bindings)? voiceSizes;

    /// <summary>The most layers, notes at once and parameter bindings that one voice of any sound of the bank needs.</summary>
    internal (int Layers, int Notes, int Bindings) VoiceSizes
    {
        get
        {
            // Computed once, then cached. It must not be read before Resolve: Plays would still be
            // empty and the minimum sizes would stick.
            if (voiceSizes is { } known) return known;
            // Starting at 1 keeps each size above zero even for a bank that plays nothing.
            int layers = 1, notes = 1, bindings = 1;
            foreach (var d in events.Values)
                foreach (var p in d.Plays)
                {
                    // The three maxima are independent, so the result may combine the layers of
                    // one sound with the polyphony of another.
                    layers = Math.Max(layers, p.Layers.Length);
                    notes = Math.Max(notes, p.Polyphony);
                    // Bindings add up over the whole sound because one voice carries all its
                    // layers: layers with 2 and 3 bindings need 5.
                    int b = 0;
                    foreach (var l in p.Layers) b += l.Bindings.Length;
                    bindings = Math.Max(bindings, b);
                }
            voiceSizes = (layers, notes, bindings);
            return voiceSizes.Value;
        }
    }

    /// <summary>The names of the events that <paramref name="eventName"/> silences (empty for an unknown one).</summary>
    public IReadOnlyList<string> StopsOf(string eventName) =>
        events.TryGetValue(eventName, out var d) ? d.Stops : Array.Empty<string>();

    /// <summary>Whether posting the event starts a sound (as opposed to only stopping or setting).</summary>
    public bool Plays(string eventName) => events.TryGetValue(eventName, out var d) && d.Plays.Length > 0;

    /// <summary>Whether the event's sound keeps going until it is stopped.</summary>
    public bool Loops(string eventName) => events.TryGetValue(eventName, out var d) && d.Loop;

    /// <summary>Seconds after which the event's sound ends by itself, stopped or not; 0 when it has no such bound.</summary>
    public float MaxDurationOf(string eventName) => events.TryGetValue(eventName, out var d) ? d.MaxDuration : 0f;

    /// <summary>The mixer group the event plays into ("Music" or "Sound").</summary>
    public string? GroupOf(string eventName) => events.TryGetValue(eventName, out var d) ? d.Group : null;

    /// <summary>
    /// The text is resolved on its own, so an event that plays a sound or stops an event defined in
    /// another file fails here. Use Merge or LoadDirectory for such sets.
    /// </summary>
    public static SoundBank Parse(string json, string source = "soundbank.json") => Merge(new[] { (json, source) });

    /// <summary>
    /// File errors such as a missing path come through as the usual I/O exceptions; only problems
    /// in the content become SoundBankException.
    /// </summary>
    public static SoundBank Load(string path) => Parse(File.ReadAllText(path), System.IO.Path.GetFileName(path));

    /// <summary>Every <c>*.json</c> of the directory, in name order, as one bank.</summary>
    public static SoundBank LoadDirectory(string directory)
    {
        var files = Directory.GetFiles(directory, "*.json");
        // GetFiles promises no order. Sorting makes the outcome repeatable where order counts:
        // which file's defaults win and which of two duplicates is reported.
        Array.Sort(files, StringComparer.Ordinal);
        var list = new List<(string, string)>();
        foreach (var f in files) list.Add((File.ReadAllText(f), System.IO.Path.GetFileName(f)));
        return Merge(list);
    }

    /// <summary>
    /// Reads the files in the given order into one bank. With no files it returns an empty bank.
    /// </summary>
    public static SoundBank Merge(IEnumerable<(string Json, string Source)> files)
    {
        var bank = new SoundBank();
        foreach (var (json, source) in files)
        {
            JsonDocument doc;
            try
            {
                // Comments and trailing commas are accepted because people write these files by
                // hand.
                doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                // JsonException counts lines from 0, editors from 1, hence the + 1.
                throw new SoundBankException($"{source}: not valid JSON (line {e.LineNumber + 1}): {e.Message}");
            }
            // The document is disposed right after reading, which works because Reader copies out
            // texts and numbers. Keeping a JsonElement in a definition would break on later use.
            using (doc) new Reader(bank, source).File(doc.RootElement);
        }
        // Must wait until all files are read, so that an event can refer to sounds and events of
        // any file, whatever the order.
        bank.Resolve();
        return bank;
    }

    /// <summary>
    /// Links sound names to patches, then checks stop names and that each event does something.
    /// Events that name the same sound share one SynthPatch object, so a change to it would reach
    /// all of them.
    /// </summary>
    void Resolve()
    {
        foreach (var d in events.Values)
        {
            // Event fills either Inline or PlayNames, never both, so an inline sound simply
            // becomes the one entry of Plays.
            if (d.Inline != null) { d.Plays = new[] { d.Inline }; }
            else if (d.PlayNames.Length > 0)
            {
                // One entry per written name, so a sound listed twice takes two places in Plays.
                var plays = new SynthPatch[d.PlayNames.Length];
                for (int i = 0; i < plays.Length; i++)
                {
                    if (!sounds.TryGetValue(d.PlayNames[i], out var p))
                        throw new SoundBankException($"{d.Source}: events.\"{d.Name}\".play: no sound named \"{d.PlayNames[i]}\"");
                    plays[i] = p;
                }
                d.Plays = plays;
            }
            foreach (var s in d.Stops)
                if (!events.ContainsKey(s))
                    throw new SoundBankException($"{d.Source}: events.\"{d.Name}\".stop: no event named \"{s}\"");
            // Catches events with only settings, such as a gain or slot alone, and those whose
            // stop list or set object is empty.
            if (d.Plays.Length == 0 && d.Stops.Length == 0 && d.Sets.Length == 0)
                throw new SoundBankException($"{d.Source}: events.\"{d.Name}\": plays, stops and sets nothing");
        }
    }

    /// <summary>Reads one file into the bank.</summary>
    sealed class Reader(SoundBank bank, string source)
    {
        /// <summary>
        /// "note" is accepted here, and in the two lists below, but never read: it lets designers
        /// leave remarks in a file where unknown fields are errors.
        /// </summary>
        static readonly HashSet<string> FileFields = new() { "note", "defaults", "sounds", "events" };
        static readonly HashSet<string> EventFields = new()
        {
            "note", "play", "group", "loop", "stop", "stopEverywhere", "set", "slot", "limit", "gain",
            "spatial", "minDistance", "maxDistance", "maxDuration", "fadeOut",
        };
        /// <summary>
        /// Keep this in step with the switch in Layer. A name listed only here would be accepted
        /// and silently ignored; a case only there would be refused before it is reached.
        /// </summary>
        static readonly HashSet<string> LayerFields = new()
        {
            "note", "wave", "pitch", "pitchEnd", "glide", "duty", "noise", "lowpass", "lowpassEnd", "highpass",
            "attack", "decay", "sustain", "release", "length", "gain", "vibrato", "tremolo", "repeat", "count",
            "pitchStep", "delay", "randomPitch", "randomGain", "bind", "notes", "gate",
        };

        /// <summary>
        /// Reads the top-level object into the bank. Sounds and events may come in either order, or
        /// only one of them, as names are linked later.
        /// </summary>
        public void File(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw Fail("", "the file must hold one JSON object");
            CheckFields(root, FileFields, "");
            if (root.TryGetProperty("defaults", out var defs))
            {
                CheckFields(defs, new HashSet<string> { "minDistance", "maxDistance" }, "defaults");
                if (defs.TryGetProperty("minDistance", out var min)) bank.defaultMinDistance = Positive(min, "defaults.minDistance");
                if (defs.TryGetProperty("maxDistance", out var max)) bank.defaultMaxDistance = Positive(max, "defaults.maxDistance");
            }
            if (root.TryGetProperty("sounds", out var sounds))
            {
                if (sounds.ValueKind != JsonValueKind.Object) throw Fail("sounds", "must be an object of named sounds");
                foreach (var p in sounds.EnumerateObject())
                {
                    string path = $"sounds.\"{p.Name}\"";
                    // Also catches a name given twice within one file, in which case the message
                    // names that same file.
                    if (bank.soundSources.TryGetValue(p.Name, out var other))
                        throw Fail(path, $"defined twice (also in {other})");
                    bank.sounds[p.Name] = Patch(p.Value, p.Name, path);
                    bank.soundSources[p.Name] = source;
                }
            }
            if (root.TryGetProperty("events", out var evs))
            {
                if (evs.ValueKind != JsonValueKind.Object) throw Fail("events", "must be an object keyed by event name");
                foreach (var p in evs.EnumerateObject())
                {
                    string path = $"events.\"{p.Name}\"";
                    if (p.Name.Length == 0) throw Fail(path, "an event name cannot be empty");
                    if (bank.events.TryGetValue(p.Name, out var other))
                        throw Fail(path, $"defined twice (also in {other.Source})");
                    bank.events[p.Name] = Event(p.Value, p.Name, path);
                }
            }
        }

        /// <summary>
        /// Builds one definition, with absent fields taking their defaults. Sound and stop names
        /// are only collected here; whether they exist is settled in Resolve.
        /// </summary>
        SoundEventDefinition Event(JsonElement e, string name, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
            CheckFields(e, EventFields, path);
            string[] playNames = Array.Empty<string>();
            SynthPatch? inline = null;
            if (e.TryGetProperty("play", out var play))
            {
                switch (play.ValueKind)
                {
                    case JsonValueKind.String: playNames = new[] { play.GetString()! }; break;
                    case JsonValueKind.Array: playNames = Strings(play, path + ".play"); break;
                    case JsonValueKind.Object: inline = Patch(play, name, path + ".play"); break;
                    default: throw Fail(path + ".play", "a sound name, a list of them, or a sound");
                }
                // Reached by an empty list. An event that should play nothing leaves "play" out.
                if (playNames.Length == 0 && inline == null) throw Fail(path + ".play", "names no sound");
            }
            string group = e.TryGetProperty("group", out var g) ? Text(g, path + ".group") : "Sound";
            if (group is not ("Sound" or "Music")) throw Fail(path + ".group", $"\"{group}\" is neither \"Sound\" nor \"Music\"");
            // An absent field gives false without calling Bool; a present one that is not true or
            // false throws.
            bool loop = e.TryGetProperty("loop", out var l) && Bool(l, path + ".loop");
            var sets = new List<(string, float)>();
            if (e.TryGetProperty("set", out var set))
            {
                if (set.ValueKind != JsonValueKind.Object) throw Fail(path + ".set", "must be an object of parameter values");
                foreach (var p in set.EnumerateObject()) sets.Add((p.Name, Number(p.Value, $"{path}.set.{p.Name}")));
            }
            float? spatial = e.TryGetProperty("spatial", out var sp) ? Range(sp, path + ".spatial", 0f, 1f) : null;
            // The cast drops fractions, so 2.9 becomes 2. A looping event that may overlap itself
            // without limit must say "limit": 0, since leaving it out gives 1.
            int limit = e.TryGetProperty("limit", out var lim) ? (int)Range(lim, path + ".limit", 0f, 64f) : (loop ? 1 : 0);
            return new SoundEventDefinition
            {
                Name = name,
                Source = source,
                PlayNames = playNames,
                Inline = inline,
                Group = group,
                Loop = loop,
                Stops = e.TryGetProperty("stop", out var stop) ? Strings(stop, path + ".stop") : Array.Empty<string>(),
                StopEverywhere = e.TryGetProperty("stopEverywhere", out var se) && Bool(se, path + ".stopEverywhere"),
                Sets = sets.ToArray(),
                Slot = e.TryGetProperty("slot", out var slot) ? Text(slot, path + ".slot") : null,
                Limit = limit,
                Gain = e.TryGetProperty("gain", out var gain) ? Db(gain, path + ".gain") : 1f,
                Spatial = spatial,
                MinDistance = e.TryGetProperty("minDistance", out var mn) ? Positive(mn, path + ".minDistance") : 0f,
                MaxDistance = e.TryGetProperty("maxDistance", out var mx) ? Positive(mx, path + ".maxDistance") : 0f,
                MaxDuration = e.TryGetProperty("maxDuration", out var md) ? Range(md, path + ".maxDuration", 0f, 3600f) : 0f,
                FadeOut = e.TryGetProperty("fadeOut", out var fo) ? Range(fo, path + ".fadeOut", 0f, 30f) : 0.03f,
            };
        }

        /// <summary>
        /// Reads a sound in one of two forms, decided by whether "tracks" is present: a layered
        /// sound, or music made of tracks with steps. It serves both named sounds and inline ones.
        /// </summary>
        SynthPatch Patch(JsonElement e, string name, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "a sound must be an object");
            bool music = e.TryGetProperty("tracks", out var tracks);
            // Only the sound itself may hold these four extra fields. Layers and tracks are
            // checked against LayerFields alone, so they cannot nest.
            var fields = new HashSet<string>(LayerFields) { "layers", "tracks", "tempo", "stepsPerBeat" };
            CheckFields(e, fields, path);
            // The sound's own layer fields. A layered sound uses them as its first layer and as
            // the base of the others; music uses them only as the base of its tracks.
            var top = Layer(e, new SynthLayer(), path);
            if (!music)
            {
                if (e.TryGetProperty("tempo", out _)) throw Fail(path + ".tempo", "only music (with tracks) has a tempo");
                // The top layer always sounds, so a patch with two entries in "layers" ends up
                // with three layers.
                var layers = new List<SynthLayer> { top };
                if (e.TryGetProperty("layers", out var ls))
                {
                    if (ls.ValueKind != JsonValueKind.Array) throw Fail(path + ".layers", "must be a list");
                    int i = 0;
                    foreach (var le in ls.EnumerateArray())
                    {
                        string lp = $"{path}.layers[{i++}]";
                        if (le.ValueKind != JsonValueKind.Object) throw Fail(lp, "a layer must be an object");
                        CheckFields(le, LayerFields, lp);
                        // Starting from a clone lets the layer state only what differs from the
                        // sound, without changing the top layer itself.
                        layers.Add(Layer(le, top.Clone(), lp));
                    }
                }
                // Checked after all layers are read, so notes are refused both on the sound itself
                // and in an extra layer.
                foreach (var l in layers)
                    if (l.Steps != null) throw Fail(path, "notes belong to music tracks");
                return new SynthPatch { Name = name, Layers = layers.ToArray() };
            }

            if (e.TryGetProperty("layers", out _)) throw Fail(path + ".layers", "music has tracks, not layers");
            // Tempo is in beats per minute and has no default for music.
            float tempo = e.TryGetProperty("tempo", out var t) ? Range(t, path + ".tempo", 20f, 400f) : throw Fail(path + ".tempo", "music needs a tempo");
            float spb = e.TryGetProperty("stepsPerBeat", out var s) ? Range(s, path + ".stepsPerBeat", 1f, 16f) : 2f;
            if (tracks.ValueKind != JsonValueKind.Array || tracks.GetArrayLength() == 0) throw Fail(path + ".tracks", "a non-empty list of tracks");
            var list = new List<SynthLayer>();
            int k = 0, longest = 0;
            foreach (var te in tracks.EnumerateArray())
            {
                string tp = $"{path}.tracks[{k++}]";
                if (te.ValueKind != JsonValueKind.Object) throw Fail(tp, "a track must be an object");
                CheckFields(te, LayerFields, tp);
                var layer = Layer(te, top.Clone(), tp);
                // Notes given on the sound itself pass to the tracks through the clone, so this
                // fails only when neither place has any.
                if (layer.Steps == null) throw Fail(tp + ".notes", "a track needs notes");
                // The longest track sets the loop length for the whole piece: tracks of 16 and 12
                // steps give LoopSteps 16.
                longest = Math.Max(longest, layer.Steps.Length);
                list.Add(layer);
            }
            // Seconds per step are 60 over steps per minute: tempo 120 with 2 steps per beat gives
            // 60 / 240 = 0.25 s.
            return new SynthPatch { Name = name, Layers = list.ToArray(), StepSeconds = 60f / (tempo * spb), LoopSteps = longest };
        }

        /// <summary>
        /// Writes the fields present in the object over the given layer and returns that same
        /// layer, so whatever it held before acts as the default. Names it does not know are
        /// skipped, so callers run CheckFields first.
        /// </summary>
        SynthLayer Layer(JsonElement e, SynthLayer l, string path)
        {
            foreach (var p in e.EnumerateObject())
            {
                string fp = path + "." + p.Name;
                var v = p.Value;
                switch (p.Name)
                {
                    case "wave": l.Wave = Wave(v, fp); break;
                    case "pitch": l.Pitch = Frequency(v, fp); break;
                    case "pitchEnd": l.PitchEnd = Frequency(v, fp); break;
                    case "glide": l.Glide = Range(v, fp, 0f, 60f); break;
                    case "duty": l.Duty = Range(v, fp, 0.01f, 0.99f); break;
                    case "noise": l.Noise = Range(v, fp, 0f, 1f); break;
                    case "lowpass": l.Lowpass = Cutoff(v, fp); break;
                    // Uses Range where "lowpass" uses Cutoff, so 0 is not accepted as an end
                    // value.
                    case "lowpassEnd": l.LowpassEnd = Range(v, fp, 20f, 22000f); break;
                    case "highpass": l.Highpass = Cutoff(v, fp); break;
                    case "attack": l.Attack = Range(v, fp, 0f, 30f); break;
                    case "decay": l.Decay = Range(v, fp, 0f, 30f); break;
                    case "sustain": l.Sustain = Range(v, fp, 0f, 1f); break;
                    case "release": l.Release = Range(v, fp, 0f, 30f); break;
                    case "length": l.Length = Range(v, fp, 0f, 600f); break;
                    case "gain": l.Gain = Db(v, fp); break;
                    case "vibrato": (l.VibratoRate, l.VibratoDepth) = Lfo(v, fp, 48f); break;
                    case "tremolo": (l.TremoloRate, l.TremoloDepth) = Lfo(v, fp, 1f); break;
                    case "repeat": l.Repeat = Range(v, fp, 0.005f, 600f); break;
                    case "count": l.Count = (int)Range(v, fp, 1f, 1000f); break;
                    case "pitchStep": l.PitchStep = Range(v, fp, -48f, 48f); break;
                    case "delay": l.Delay = Range(v, fp, 0f, 60f); break;
                    case "randomPitch": l.RandomPitch = Range(v, fp, 0f, 24f); break;
                    case "randomGain": l.RandomGain = Range(v, fp, 0f, 40f); break;
                    // Replaces the inherited bindings as a whole rather than adding to them; an
                    // empty list removes them.
                    case "bind": l.Bindings = Bindings(v, fp); break;
                    case "notes": break; // read below
                    case "gate": l.Gate = Range(v, fp, 0.05f, 1f); break;
                }
            }
            // Notes are read with the track's own pitch, which may come after them in the object.
            if (e.TryGetProperty("notes", out var n)) l.Steps = Notes(n, path + ".notes", l);
            return l;
        }

        /// <summary>
        /// Reads the links from parameters to pitch, volume or cut-off. "param", "to" and "out" are
        /// required, and list order is kept.
        /// </summary>
        ParameterBinding[] Bindings(JsonElement v, string path)
        {
            if (v.ValueKind != JsonValueKind.Array) throw Fail(path, "a list of bindings");
            var list = new List<ParameterBinding>();
            int i = 0;
            foreach (var b in v.EnumerateArray())
            {
                string bp = $"{path}[{i++}]";
                if (b.ValueKind != JsonValueKind.Object) throw Fail(bp, "a binding must be an object");
                CheckFields(b, new HashSet<string> { "param", "to", "in", "out", "default" }, bp);
                string param = b.TryGetProperty("param", out var pe) ? Text(pe, bp + ".param") : throw Fail(bp + ".param", "missing");
                string to = b.TryGetProperty("to", out var te) ? Text(te, bp + ".to") : throw Fail(bp + ".to", "missing");
                var target = to switch
                {
                    "pitch" => BindTarget.Pitch,
                    "volume" => BindTarget.Volume,
                    "cutoff" => BindTarget.Cutoff,
                    _ => throw Fail(bp + ".to", $"\"{to}\" is not pitch, volume or cutoff"),
                };
                // Without "in" the parameter is taken to run from 0 to 1.
                var (i0, i1) = b.TryGetProperty("in", out var ie) ? Pair(ie, bp + ".in") : (0f, 1f);
                var (o0, o1) = b.TryGetProperty("out", out var oe) ? Pair(oe, bp + ".out") : throw Fail(bp + ".out", "missing");
                // With no default given, the start of the input range stands in: "in": [10, 50]
                // gives 10.
                float def = b.TryGetProperty("default", out var de) ? Number(de, bp + ".default") : i0;
                // Both ends are checked per target: volume may reach 0, a cut-off factor may not,
                // and pitch may be negative.
                if (target == BindTarget.Volume && (o0 < 0f || o1 < 0f)) throw Fail(bp + ".out", "a volume cannot be negative");
                if (target == BindTarget.Cutoff && (o0 <= 0f || o1 <= 0f)) throw Fail(bp + ".out", "a cut-off factor must be above 0");
                list.Add(new ParameterBinding(param, target, i0, i1, o0, o1, def));
            }
            return list.ToArray();
        }

        /// <summary>
        /// Splits a track text into steps: a note, a chord joined by "+", "x" for the track's own
        /// pitch, "." for a rest and "-" to hold. "C4 - - | . E4+G4" gives five steps: C4 held for
        /// 3, two empty steps, a rest, then a two-note chord held for 1.
        /// </summary>
        TrackStep[] Notes(JsonElement v, string path, SynthLayer layer)
        {
            string text = Text(v, path);
            // A null separator splits at any white space, so line breaks and aligned columns are
            // fine.
            var tokens = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var raw = new List<string>();
            // Bar lines only help the reader. They take no step and do not count in the step
            // number of an error.
            foreach (var t in tokens) if (t != "|") raw.Add(t);
            if (raw.Count == 0) throw Fail(path, "no steps");
            var steps = new TrackStep[raw.Count];
            for (int i = 0; i < raw.Count; i++)
            {
                string t = raw[i];
                // A held step starts nothing itself; its length was counted by the note before it.
                // A "-" at the start or after "." therefore acts as a rest.
                if (t is "." or "-") { steps[i] = new TrackStep(null, 0); continue; }
                int hold = 1;
                // Counts the unbroken run of "-" after the note. It stops at the end of the text
                // and does not wrap to the start of the loop.
                for (int j = i + 1; j < raw.Count && raw[j] == "-"; j++) hold++;
                var parts = t.Split('+');
                var freqs = new float[parts.Length];
                for (int k = 0; k < parts.Length; k++)
                {
                    // The layer's pitch must be final by now, which is why Layer reads notes after
                    // all other fields.
                    if (parts[k] == "x") { freqs[k] = layer.Pitch; continue; }
                    if (!TryNote(parts[k], out freqs[k])) throw Fail(path, $"step {i + 1}: \"{t}\" is not a note, x, . or -");
                }
                steps[i] = new TrackStep(freqs, hold);
            }
            return steps;
        }

        (float, float) Lfo(JsonElement v, string path, float maxDepth)
        {
            if (v.ValueKind != JsonValueKind.Object) throw Fail(path, "{\"rate\": Hz, \"depth\": amount}");
            // A missing or non-numeric rate or depth becomes -1, so the range test below reports
            // every bad case with one message.
            float rate = v.TryGetProperty("rate", out var r) && r.ValueKind == JsonValueKind.Number && r.TryGetSingle(out var rv) ? rv : -1f;
            float depth = v.TryGetProperty("depth", out var d) && d.ValueKind == JsonValueKind.Number && d.TryGetSingle(out var dv) ? dv : -1f;
            if (rate is < 0f or > 200f || depth < 0f || depth > maxDepth)
                throw Fail(path, $"rate 0..200 Hz and depth 0..{maxDepth.ToString(CultureInfo.InvariantCulture)}");
            return (rate, depth);
        }

        Waveform Wave(JsonElement v, string path) => Text(v, path) switch
        {
            "sine" => Waveform.Sine,
            "triangle" => Waveform.Triangle,
            "square" => Waveform.Square,
            "saw" => Waveform.Saw,
            "pulse" => Waveform.Pulse,
            "noise" => Waveform.Noise,
            var w => throw Fail(path, $"\"{w}\" is not sine, triangle, square, saw, pulse or noise"),
        };

        /// <summary>
        /// Takes a note name or a plain number in Hz. Only numbers need the range check, since the
        /// notes TryNote accepts run from about 7.7 Hz (Cb-1) to 16.7 kHz (B#9).
        /// </summary>
        float Frequency(JsonElement v, string path)
        {
            if (v.ValueKind == JsonValueKind.String)
                return TryNote(v.GetString()!, out var f) ? f : throw Fail(path, $"\"{v.GetString()}\" is not a note like A4 or C#5");
            return Range(v, path, 1f, 20000f);
        }

        /// <summary>A note name (C4, F#3, Bb5; octave -1..9) as a frequency, A4 = 440 Hz.</summary>
        internal static bool TryNote(string s, out float frequency)
        {
            frequency = 0f;
            if (s.Length < 2) return false;
            // The letter may be in either case. The -100 marks a non-note and is tested before the
            // accidental, so Cb, which becomes -1, still passes.
            int semitone = char.ToUpperInvariant(s[0]) switch
            {
                'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -100,
            };
            if (semitone < 0) return false;
            int i = 1;
            // Only the second character can be an accidental, so "bb3" reads as B flat 3. If
            // nothing follows it, as in "C#", the octave parse fails.
            if (s[i] == '#') { semitone++; i++; }
            else if (s[i] == 'b') { semitone--; i++; }
            if (!int.TryParse(s.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
                return false;
            // MIDI numbering, where octave -1 starts at 0. A4 gives 5 * 12 + 9 = 69, hence 440 Hz;
            // Cb4 gives 59, the same as B3.
            int midi = (octave + 1) * 12 + semitone;
            frequency = 440f * MathF.Pow(2f, (midi - 69) / 12f);
            return true;
        }

        /// <summary>
        /// Refuses non-objects, unknown names and repeats, so that a misspelt field is an error
        /// instead of a setting that quietly does nothing. Names are case-sensitive.
        /// </summary>
        void CheckFields(JsonElement e, HashSet<string> allowed, string path)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "must be an object");
            // JsonDocument keeps repeated properties and TryGetProperty returns the last, so
            // without this set a repeat would go unnoticed.
            var seen = new HashSet<string>();
            foreach (var p in e.EnumerateObject())
            {
                string fp = path.Length == 0 ? p.Name : path + "." + p.Name;
                if (!allowed.Contains(p.Name)) throw Fail(fp, "unknown field");
                if (!seen.Add(p.Name)) throw Fail(fp, "given twice");
            }
        }

        /// <summary>
        /// Accepts a single text as a list of one. An empty list is returned as such and left to
        /// the caller to judge.
        /// </summary>
        string[] Strings(JsonElement v, string path)
        {
            if (v.ValueKind == JsonValueKind.String) return new[] { v.GetString()! };
            if (v.ValueKind != JsonValueKind.Array) throw Fail(path, "a name or a list of names");
            var list = new List<string>();
            foreach (var x in v.EnumerateArray())
            {
                if (x.ValueKind != JsonValueKind.String || x.GetString()!.Length == 0) throw Fail(path, "names must be non-empty texts");
                list.Add(x.GetString()!);
            }
            return list.ToArray();
        }

        string Text(JsonElement v, string path) =>
            v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(path, "must be a text");

        bool Bool(JsonElement v, string path) => v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(path, "must be true or false"),
        };

        /// <summary>
        /// The finite test matters for huge literals: 1e50 is valid JSON but becomes infinity as a
        /// float.
        /// </summary>
        float Number(JsonElement v, string path) =>
            v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Fail(path, "must be a number");

        /// <summary>
        /// Both limits are included. Numbers in the message use the invariant culture, so they look
        /// as they do in the JSON whatever the machine's language.
        /// </summary>
        float Range(JsonElement v, string path, float min, float max)
        {
            float f = Number(v, path);
            if (f < min || f > max)
                throw Fail(path, $"{f.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
            return f;
        }

        /// <summary>
        /// For distances: the lower limit of 0.01 leaves 0 free to mean "not given".
        /// </summary>
        float Positive(JsonElement v, string path) => Range(v, path, 0.01f, 1e6f);

        /// <summary>A filter cut-off: 20..22000 Hz, or 0 for no filter (to drop one a layer inherits).</summary>
        float Cutoff(JsonElement v, string path)
        {
            // 0 has to be let through before Range, whose lower limit of 20 would refuse it.
            // Values between, such as 10, still fail.
            float f = Number(v, path);
            return f == 0f ? 0f : Range(v, path, 20f, 22000f);
        }

        /// <summary>A level in dB (−80..24) as a linear gain.</summary>
        float Db(JsonElement v, string path) => Engine.AudioMixer.DecibelsToGain(Range(v, path, -80f, 24f));

        (float, float) Pair(JsonElement v, string path)
        {
            // Exactly two numbers, in any order: [1, 0] is valid and lets a binding run downwards.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw Fail(path, "a pair [from, to]");
            return (Number(v[0], path + "[0]"), Number(v[1], path + "[1]"));
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside conditional and switch expressions. A message reads like: ui.json:
        /// events."Jump".gain: must be a number. An empty path, for the file as a whole, is left
        /// out.
        /// </summary>
        SoundBankException Fail(string path, string message) =>
            new($"{source}: {(path.Length == 0 ? "" : path + ": ")}{message}");
    }
}

/*
 * Builds the assets section of a level into the scene, one asset at a time. ReadAssets sorts the
 * section by kind, then walks the kinds in a fixed order and hands each definition to the reader
 * for its kind, which gives back a finished asset or null. A null goes into brokenAssets and
 * reading carries on, so one pass gathers the errors of the whole section. The readers share a
 * pattern: start from defaults, overwrite them key by key, clear an ok flag on a bad value and
 * decide at the end. The running totals texturePixels and meshVertices span all assets of the
 * level, so whether a texture or mesh fits depends on those read before it.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Assets;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using YamlDotNet.RepresentationModel;
using static Fletch.Engine.Level.Yaml;

namespace Fletch.Engine.Level;

internal sealed partial class LevelReader
{
    // Kinds in the order they are built: later kinds name earlier ones.
    static readonly string[] AssetKinds = { "curves", "textures", "meshes", "materials", "clips", "controllers" };
    /// <summary>
    /// These lists go to UnknownKey, while the switch in each reader decides what is accepted. A
    /// new key therefore needs both a case there and an entry here.
    /// </summary>
    static readonly string[] TextureKeys = { "width", "height", "pattern", "color", "background", "count", "bilinear", "repeat" };
    static readonly string[] MeshKeys = { "parts" };
    static readonly string[] PartKeys = { "shape", "size", "position", "rotation", "color", "segments" };
    static readonly string[] MaterialKeys = { "shader", "color", "texture", "textureScale", "textureOffset", "floats" };
    static readonly string[] ClipKeys = { "length", "loop", "events", "tracks" };
    static readonly string[] EventKeys = { "time", "call" };
    static readonly string[] TrackKeys = { "path", "property", "keys" };
    static readonly string[] ControllerKeys = { "bools", "floats", "states" };
    static readonly string[] StateKeys = { "name", "clip", "speed", "speedParameter", "when" };

    /// <summary>
    /// Looked up when an asset of the kind turns out broken. A kind listed in AssetKinds but not
    /// here would throw KeyNotFoundException at its first broken asset.
    /// </summary>
    static readonly Dictionary<string, Type> AssetTypes = new()
    {
        ["curves"] = typeof(AnimationCurve), ["textures"] = typeof(Texture), ["meshes"] = typeof(Mesh),
        ["materials"] = typeof(Material), ["clips"] = typeof(AnimationClip), ["controllers"] = typeof(AnimatorController),
    };

    /// <summary>
    /// Works in two passes: the first files each kind's node under its name, the second builds
    /// them. The order of kinds in the file therefore doesn't matter.
    /// </summary>
    void ReadAssets(YamlNode node)
    {
        var site = new Site("assets", "", "");
        if (AsMap(node, site, "a map of asset kinds (curves, textures, meshes, materials, clips, controllers)") is not { } map) return;
        var kinds = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            // An unknown kind is reported at its key, and what stands under it is not read.
            if (Array.IndexOf(AssetKinds, key) < 0) Error(keyNode, site, $"unknown asset kind '{key}'" + DidYouMean(key, AssetKinds));
            else kinds[key] = value;
        }
        // The order comes from AssetKinds and not from the file: with materials written above
        // textures, the textures are still in scene.assets before the first material that uses one
        // is read.
        foreach (var kind in AssetKinds)
        {
            if (!kinds.TryGetValue(kind, out var kindNode)) continue;
            var kindSite = new Site("assets." + kind, "", "");
            if (AsMap(kindNode, kindSite, $"a map of {kind} by name") is not { } byName) continue;
            foreach (var (name, keyNode, def) in Entries(byName, kindSite))
            {
                var assetSite = new Site($"assets.{kind}.{name}", "", "");
                // A blank name is reported against the kind, since there is no asset name to show.
                // The definition below it is skipped, and nothing is noted in brokenAssets.
                if (string.IsNullOrWhiteSpace(name)) { Error(keyNode, kindSite, "an asset needs a name"); continue; }
                // The last arm takes whatever is not named above it, which today is controllers
                // alone. A kind added to AssetKinds without its own arm would be read as a
                // controller.
                Asset asset = kind switch
                {
                    "curves" => ReadCurve(def, assetSite),
                    "textures" => ReadTexture(name, def, assetSite),
                    "meshes" => ReadMesh(name, def, assetSite),
                    "materials" => ReadMaterial(def, assetSite),
                    "clips" => ReadClip(def, assetSite),
                    _ => ReadController(def, assetSite),
                };
                // A failed asset is remembered by kind and name instead of joining the scene, and
                // the loop goes on to the next one.
                if (asset == null) { brokenAssets.Add((AssetKind(AssetTypes[kind]), name)); continue; }
                // The name is set here for all kinds, because the curve, material, clip and
                // controller readers are not given it.
                asset.name = name;
                scene.assets.Add(asset);
            }
        }
    }

    // ---------- curves ----------

    AnimationCurve ReadCurve(YamlNode node, Site site)
    {
        // A curve has no default, so a null node is refused here like any other node that is not a
        // list.
        if (node is not YamlSequenceNode seq)
        {
            Error(node, site, $"expected a list of keys [time, value, inTangent, outTangent], got {Describe(node)}");
            return null;
        }
        return ReadCurveKeys(seq, site, out var keys) ? new AnimationCurve(keys) : null;
    }

    /// <summary>Keys [time, value] or [time, value, inTangent, outTangent] (tangents default 0).</summary>
    bool ReadCurveKeys(YamlSequenceNode seq, Site site, out Keyframe[] keys)
    {
        // Stays null unless all keys are good, so a caller must look at the result before using
        // it.
        keys = null;
        if (seq.Children.Count == 0)
        {
            Error(seq, site, "a curve needs at least one key");
            return false;
        }
        var list = new List<Keyframe>();
        // A bad key clears this flag but does not end the loop, so one pass reports all bad keys
        // of the curve.
        bool ok = true;
        for (int i = 0; i < seq.Children.Count; i++)
        {
            var k = seq.Children[i];
            if (k is not YamlSequenceNode ks || ks.Children.Count is < 2 or > 4)
            {
                Error(k, site.Index(i), $"expected a key [time, value, inTangent, outTangent] (2 to 4 numbers), got {Describe(k)}");
                ok = false;
                continue;
            }
            // A new array holds zeros, which gives left-out tangents their default: [0.5, 1]
            // becomes Keyframe(0.5, 1, 0, 0), and [0.5, 1, 2] has an inTangent of 2 and an
            // outTangent of 0.
            var f = new float[4];
            bool keyOk = true;
            for (int j = 0; j < ks.Children.Count; j++)
            {
                // The range is checked only for a number that could be read. Errors carry the
                // index of the key, not of the number inside it.
                if (!ReadSingle(ks.Children[j], site.Index(i), out f[j])) keyOk = false;
                else if (!CheckRange(ks.Children[j], typeof(float), site.Index(i), CurveRange)) keyOk = false;
            }
            if (!keyOk) { ok = false; continue; }
            list.Add(new Keyframe(f[0], f[1], f[2], f[3]));
        }
        if (ok) keys = list.ToArray();
        return ok;
    }

    // ---------- textures ----------

    Texture ReadTexture(string name, YamlNode node, Site site)
    {
        // A name with nothing after it is a valid texture, 64 × 64 and solid white. Any other node
        // that is not a map gives null.
        if (AsMap(node, site, "a map of texture settings (width, height, pattern, color, background)") is not { } map)
            return IsNull(node) ? TexturePatterns.Create(name, 64, 64, TexturePattern.Solid, Color.white, Color.clear) : null;
        // These hold for keys the file leaves out. A count of 0 lies outside the 1 … 64 a written
        // one must meet, so 0 reaches TexturePatterns.Create when no count was given.
        int width = 64, height = 64, count = 0;
        var pattern = TexturePattern.Solid;
        Color color = Color.white, background = Color.clear;
        bool bilinear = true, repeat = true, ok = true;
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            var f = site.Field(key);
            switch (key)
            {
                // The &= operator runs its right side even when ok is already false, so a bad
                // width does not hide a bad height. Writing ok = ok && … would stop at the first
                // error.
                case "width": ok &= ReadSize(value, f, ref width); break;
                case "height": ok &= ReadSize(value, f, ref height); break;
                case "pattern": ok &= ReadLowerEnum(value, f, "texture pattern", out pattern); break;
                case "color": ok &= Read(value, f, ref color); break;
                case "background": ok &= Read(value, f, ref background); break;
                case "count":
                    if (!Read(value, f, ref count)) ok = false;
                    else if (count is < 1 or > 64) { Error(value, f, $"must be 1 … 64, got {count}"); ok = false; }
                    break;
                case "bilinear": ok &= Read(value, f, ref bilinear); break;
                case "repeat": ok &= Read(value, f, ref repeat); break;
                default: UnknownKey(keyNode, site, key, TextureKeys); break;
            }
        }
        // Leaves before the pixel total is raised, so a texture with a bad setting takes no share
        // of the level's allowance.
        if (!ok) return null;
        // The total is never lowered again: once a texture passes the limit, later ones that reach
        // this line are refused too. The cast makes the product a long before it is added; the
        // largest single texture adds 4096 × 4096 = 16,777,216.
        texturePixels += (long)width * height;
        // Tested before the texture is created, so one that is refused costs no pixel work. A
        // total exactly at the limit still passes.
        if (texturePixels > MaxTexturePixels)
        {
            Error(map, site, $"the level's textures would hold {texturePixels} pixels with this one; at most {MaxTexturePixels} (4096 × 4096) in all");
            return null;
        }
        var texture = TexturePatterns.Create(name, width, height, pattern, color, background, count);
        texture.bilinear = bilinear;
        texture.repeat = repeat;
        return texture;
    }

    /// <summary>
    /// Reads into a local first, so the caller's size keeps its old value when the result is false.
    /// Zero and negative sizes are refused, which means each texture adds at least one pixel to the
    /// total.
    /// </summary>
    bool ReadSize(YamlNode node, Site site, ref int size)
    {
        int v = 0;
        if (!Read(node, site, ref v)) return false;
        if (v is < 1 or > 4096) { Error(node, site, $"must be 1 … 4096, got {v}"); return false; }
        size = v;
        return true;
    }

    // ---------- meshes ----------

    Mesh ReadMesh(string name, YamlNode node, Site site)
    {
        // A mesh has no default to fall back on, so a null node gets an error of its own here,
        // where a texture or material would accept it.
        if (AsMap(node, site, "a map with the mesh's parts") is not { } map)
        {
            if (IsNull(node)) Error(node, site, "a mesh needs parts");
            return null;
        }
        var parts = new List<MeshPart>();
        bool ok = true, hasParts = false;
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            if (key != "parts") { UnknownKey(keyNode, site, key, MeshKeys); continue; }
            // Set before the value is looked at, so that a parts key with nothing in it is told
            // apart from a missing one when the error is placed.
            hasParts = true;
            var partsSite = site.Field("parts");
            // A null value is not a failure yet. It leaves the list of parts empty, and the check
            // after the loop reports it.
            if (AsList(value, partsSite, "a list of parts") is not { } list) { ok &= IsNull(value); continue; }
            for (int i = 0; i < list.Children.Count; i++)
            {
                var part = ReadPart(list.Children[i], partsSite.Index(i));
                if (part != null) parts.Add(part); else ok = false;
            }
        }
        // Broken parts have cleared ok by now. Leaving here keeps a mesh whose only part was bad
        // from also being told that it needs at least one part.
        if (!ok) return null;
        if (!hasParts || parts.Count == 0)
        {
            // Points at the parts key's value when it was written but empty, and at the whole mesh
            // when the key is missing.
            Error(hasParts ? Get(map, "parts") : map, site.Field("parts"), "a mesh needs at least one part");
            return null;
        }
        // Adds what MostVertices gives for each part to a total for the whole level before
        // anything is built, so a mesh over the limit is refused without making its vertices. Like
        // the pixel total, it is not lowered after a refusal.
        foreach (var part in parts) meshVertices += MostVertices(part);
        if (meshVertices > MaxMeshVertices)
        {
            Error(Get(map, "parts"), site.Field("parts"), $"the level's meshes would hold up to {meshVertices} vertices with this one; at most {MaxMeshVertices} in all");
            return null;
        }
        // An exception from the builder becomes an error on this mesh, so the rest of the level is
        // still read.
        try { return Mesh.FromParts(name, parts); }
        catch (Exception ex)
        {
            Error(map, site, $"cannot build the mesh: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Starts from the defaults of MeshPart and overwrites what the file gives. A part that is not
    /// a map, null included, is an error.
    /// </summary>
    MeshPart ReadPart(YamlNode node, Site site)
    {
        if (node is not YamlMappingNode map)
        {
            Error(node, site, $"expected a part (a map with a shape), got {Describe(node)}");
            return null;
        }
        var part = new MeshPart();
        bool ok = true;
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            var f = site.Field(key);
            switch (key)
            {
                case "shape":
                    if (ReadLowerEnum<PrimitiveShape>(value, f, "shape", out var shape)) part.shape = shape; else ok = false;
                    break;
                case "size":
                    // Size takes two forms: "size: 2" is read as one number and becomes (2, 2, 2),
                    // while "size: [1, 2, 3]" sets each axis. The range check comes before either,
                    // and a null scalar is sent on to the three-number form.
                    if (!CheckRange(value, typeof(Vector3), f, SizeRange)) ok = false;
                    else if (value is YamlScalarNode && !IsNull(value))
                    {
                        float s = 1f;
                        if (Read(value, f, ref s)) part.size = new Vector3(s); else ok = false;
                    }
                    else if (ReadFloats(value, f, 3, out var v, "3 numbers or one number")) part.size = new Vector3(v[0], v[1], v[2]);
                    else ok = false;
                    break;
                // Here && is meant to stop early: a value outside its range is not read at all,
                // and the part keeps its default.
                case "position": ok &= CheckRange(value, typeof(Vector3), f, PositionRange) && Read(value, f, ref part.position); break;
                case "rotation": ok &= CheckRange(value, typeof(Vector3), f, AngleRange) && Read(value, f, ref part.rotation); break;
                case "color": ok &= Read(value, f, ref part.color); break;
                case "segments":
                {
                    // Read into a copy, so a number outside 3 … 256 never reaches the part.
                    int segments = part.segments;
                    if (!Read(value, f, ref segments)) ok = false;
                    else if (segments is < 3 or > 256) { Error(value, f, $"must be 3 … 256, got {segments}"); ok = false; }
                    else part.segments = segments;
                    break;
                }
                default: UnknownKey(keyNode, site, key, PartKeys); break;
            }
        }
        // Asks whether the key is in the map, not whether a shape was read. A misspelt shape thus
        // gets its own error above and is not also reported as missing.
        if (Get(map, "shape") == null) { Error(map, site, "a part needs a shape (box, sphere, cylinder, cone, torus, plane, capsule)"); ok = false; }
        return ok ? part : null;
    }

    // ---------- materials ----------

    Material ReadMaterial(YamlNode node, Site site)
    {
        // The settings are read straight into the new material. That is harmless on failure,
        // because a half-filled one is dropped and null returned.
        var material = new Material();
        if (AsMap(node, site, "a map of material settings (shader, color, texture …)") is not { } map)
            return IsNull(node) ? material : null;
        bool ok = true;
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            var f = site.Field(key);
            switch (key)
            {
                case "shader":
                    if (ReadLowerEnum<ShaderKind>(value, f, "shader", out var shader)) material.shader = shader; else ok = false;
                    break;
                case "color": ok &= Read(value, f, ref material.color); break;
                // Textures come before materials in AssetKinds, so those a material can name have
                // been built by now.
                case "texture": ok &= Read(value, f, ref material.mainTexture); break;
                case "textureScale": ok &= CheckRange(value, typeof(Vector2), f, TextureScaleRange) && Read(value, f, ref material.mainTextureScale); break;
                case "textureOffset": ok &= CheckRange(value, typeof(Vector2), f, TextureScaleRange) && Read(value, f, ref material.mainTextureOffset); break;
                // The collection's own type tells CheckRange what it is checking, so a new
                // Material must come with floats that are not null.
                case "floats": ok &= CheckRange(value, material.floats.GetType(), f, MaterialFloatRange) && Read(value, f, ref material.floats); break;
                default: UnknownKey(keyNode, site, key, MaterialKeys); break;
            }
        }
        return ok ? material : null;
    }

    // ---------- clips ----------

    static readonly (string name, ClipProperty property)[] ClipProperties =
        Enum.GetValues<ClipProperty>().Select(p =>
        {
            // Relies on the axis being the last letter of each member's name. A ClipProperty
            // called Alpha would come out as "alph.a".
            var n = p.ToString(); // PositionX → position.x
            return (n[..^1].ToLowerInvariant() + "." + char.ToLowerInvariant(n[^1]), p);
        }).ToArray();

    /// <summary>
    /// Goes through the map once, reading all but the events, and then the events. A null node
    /// gives a clip with the defaults; a null tracks or events value leaves that list empty.
    /// </summary>
    AnimationClip ReadClip(YamlNode node, Site site)
    {
        var clip = new AnimationClip();
        if (AsMap(node, site, "a map of clip settings (length, loop, events, tracks)") is not { } map)
            return IsNull(node) ? clip : null;
        bool ok = true;
        YamlNode eventsNode = null;
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            var f = site.Field(key);
            switch (key)
            {
                case "length":
                    // The length has to pass its range, be readable and lie above 0. The last test
                    // is written as "not above 0" so that NaN fails it as well.
                    if (!CheckRange(value, typeof(float), f, ClipLengthRange) || !Read(value, f, ref clip.length)) ok = false;
                    else if (!(clip.length > 0f)) { Error(value, f, $"must be above 0, got {clip.length}"); ok = false; }
                    break;
                case "loop": ok &= Read(value, f, ref clip.loop); break;
                case "events": eventsNode = value; break; // after the length, which it is checked against
                case "tracks":
                    if (AsList(value, f, "a list of tracks") is { } tracks)
                        for (int i = 0; i < tracks.Children.Count; i++)
                        {
                            var t = ReadTrack(tracks.Children[i], f.Index(i));
                            if (t != null) clip.tracks.Add(t); else ok = false;
                        }
                    else ok &= IsNull(value);
                    break;
                default: UnknownKey(keyNode, site, key, ClipKeys); break;
            }
        }
        // By now clip.length is what the file says, or the default if it says nothing. With a
        // length of 2, an event at 2.5 is refused even if events stands above length in the file.
        if (eventsNode != null)
        {
            var f = site.Field("events");
            if (AsList(eventsNode, f, "a list of events") is { } events)
                for (int i = 0; i < events.Children.Count; i++)
                {
                    var e = ReadEvent(events.Children[i], f.Index(i), clip.length);
                    if (e != null) clip.events.Add(e); else ok = false;
                }
            else ok &= IsNull(eventsNode);
        }
        return ok ? clip : null;
    }

    ClipEvent ReadEvent(YamlNode node, Site site, float length)
    {
        if (node is not YamlMappingNode map)
        {
            Error(node, site, $"expected an event {{ time, call }}, got {Describe(node)}");
            return null;
        }
        float time = 0f;
        string call = null;
        // callRead starts true so that a call key that never appears counts as missing and not as
        // badly read.
        bool ok = true, callRead = true;
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            var f = site.Field(key);
            switch (key)
            {
                case "time":
                    // Both ends are allowed: in a clip of length 1.5, an event at 1.5 passes and
                    // one at 1.6 does not. An event without a time stays at 0.
                    if (!Read(value, f, ref time)) ok = false;
                    else if (time < 0f || time > length) { Error(value, f, $"must be 0 … {length} (the clip's length), got {time}"); ok = false; }
                    break;
                case "call": callRead = Read(value, f, ref call); ok &= callRead; break;
                default: UnknownKey(keyNode, site, key, EventKeys); break;
            }
        }
        // A missing call is its own error, beside a bad time; a call that failed to read has had its own.
        if (callRead && string.IsNullOrWhiteSpace(call))
        {
            // A call that is written but blank is reported at its own place, a missing one at the
            // event.
            Error(Get(map, "call") ?? map, site.Field("call"), "an event needs the name of the operation it calls");
            ok = false;
        }
        if (!ok) return null;
        var e = new ClipEvent(time, call.Trim());
        // The event is made of a time and a name only, so the node that tells where the call
        // stands in the file is kept beside it. The entry stays even if the clip is refused later.
        eventCalls[e] = Get(map, "call");
        return e;
    }

    ClipTrack ReadTrack(YamlNode node, Site site)
    {
        if (node is not YamlMappingNode map)
        {
            Error(node, site, $"expected a track {{ path, property, keys }}, got {Describe(node)}");
            return null;
        }
        string path = "";
        // Nullable, because a plain ClipProperty would start as a usable value and a track without
        // a property could not be told from one that has it.
        ClipProperty? property = null;
        AnimationCurve curve = null;
        bool ok = true, propertyRead = true, keysRead = true;
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            var f = site.Field(key);
            switch (key)
            {
                case "path":
                    if (!Read(value, f, ref path)) ok = false;
                    // A null path means the same as one left out: the empty string.
                    path ??= "";
                    break;
                case "property":
                {
                    // A list or map gives null here. The text is trimmed but its case counts, so "
                    // position.x " is found and "Position.X" is not.
                    var text = (value as YamlScalarNode)?.Value?.Trim();
                    // With no match this is a tuple of null and the enum's zero value, so the name
                    // must be tested; the property alone would look like a real one.
                    var found = ClipProperties.FirstOrDefault(p => p.name == text);
                    if (text != null && found.name != null) property = found.property;
                    else
                    {
                        Error(value, f, $"{(text == null || IsNull(value) ? $"expected a track property, got {Describe(value)}" : $"'{text}' is not a track property")} ({string.Join(", ", ClipProperties.Select(p => p.name))})");
                        ok = propertyRead = false;
                    }
                    break;
                }
                case "keys": keysRead = Read(value, f, ref curve); ok &= keysRead; break;
                default: UnknownKey(keyNode, site, key, TrackKeys); break;
            }
        }
        // What is missing is an error of its own, beside the other members' errors; what failed to read has had its own.
        if (propertyRead && property == null) { Error(map, site.Field("property"), "a track needs a property (position.x, rotation.y, scale.z …)"); ok = false; }
        // A keys value that was read without error but gave no curve is reported where it stands;
        // without the key, the error goes to the track.
        if (keysRead && curve == null) { Error(Get(map, "keys") ?? map, site.Field("keys"), "a track needs keys"); ok = false; }
        // property.Value cannot throw here: ok is still true only if the property was read and is
        // not null.
        return ok ? new ClipTrack(path, property.Value, curve) : null;
    }

    // ---------- controllers ----------

    AnimatorController ReadController(YamlNode node, Site site)
    {
        // A null node gives this empty controller, with no states. Otherwise states are put off to
        // the end, as each is checked against the bools and floats read into it.
        var controller = new AnimatorController();
        if (AsMap(node, site, "a map of controller settings (bools, floats, states)") is not { } map)
            return IsNull(node) ? controller : null;
        bool ok = true;
        YamlNode statesNode = null;
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            var f = site.Field(key);
            switch (key)
            {
                case "bools": ok &= Read(value, f, ref controller.bools); break;
                case "floats": ok &= CheckRange(value, controller.floats.GetType(), f, ParameterRange) && Read(value, f, ref controller.floats); break;
                case "states": statesNode = value; break; // after the parameters, which states name
                default: UnknownKey(keyNode, site, key, ControllerKeys); break;
            }
        }
        if (statesNode != null)
        {
            var f = site.Field("states");
            if (AsList(statesNode, f, "a list of states") is { } states)
            {
                // Shared by all states of this controller: each name with the line where it first
                // stood. The comparison is ordinal, so "Idle" and "idle" are two states.
                var names = new Dictionary<string, int>(StringComparer.Ordinal);
                for (int i = 0; i < states.Children.Count; i++)
                {
                    var state = ReadState(states.Children[i], f.Index(i), controller, names);
                    if (state != null) controller.states.Add(state); else ok = false;
                }
            }
            else ok &= IsNull(statesNode);
        }
        return ok ? controller : null;
    }

    AnimatorState ReadState(YamlNode node, Site site, AnimatorController controller, Dictionary<string, int> names)
    {
        if (node is not YamlMappingNode map)
        {
            Error(node, site, $"expected a state {{ name, clip, speed, speedParameter, when }}, got {Describe(node)}");
            return null;
        }
        var state = new AnimatorState();
        bool ok = true;
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            var f = site.Field(key);
            switch (key)
            {
                case "name":
                    // The break leaves the switch, not the loop, so the state's other keys are
                    // still read and checked.
                    if (!Read(value, f, ref state.name)) { ok = false; break; }
                    state.name ??= "";
                    if (state.name.Length > 0)
                    {
                        if (names.TryGetValue(state.name, out int first)) { Error(value, f, $"duplicate state '{state.name}' (first on line {first})"); ok = false; }
                        else names[state.name] = Line(value);
                    }
                    break;
                case "clip": ok &= Read(value, f, ref state.clip); break;
                case "speed": ok &= CheckRange(value, typeof(float), f, StateSpeedRange) && Read(value, f, ref state.speed); break;
                case "speedParameter":
                    if (!Read(value, f, ref state.speedParameter)) { ok = false; break; }
                    // An empty name means no parameter and passes. Otherwise it must be among the
                    // controller's floats: "speedParameter: Speed" needs an entry Speed there.
                    if (!string.IsNullOrEmpty(state.speedParameter) && !controller.floats.ContainsKey(state.speedParameter))
                    {
                        Error(value, f, $"no float '{state.speedParameter}' in this controller's floats" + DidYouMean(state.speedParameter, controller.floats.Keys));
                        ok = false;
                    }
                    break;
                case "when": ok &= ReadWhen(value, f, state, controller); break;
                default: UnknownKey(keyNode, site, key, StateKeys); break;
            }
        }
        return ok ? state : null;
    }

    /// <summary>"Param" (true selects the state) or { Param: false }.</summary>
    bool ReadWhen(YamlNode node, Site site, AnimatorState state, AnimatorController controller)
    {
        string parameter;
        YamlNode nameNode = node;
        bool wanted = true;
        // "when: Grounded" asks for true, and "when: { Grounded: false }" for false. A map must
        // have exactly one entry, so a state cannot wait on two parameters; null and lists are
        // refused.
        if (node is YamlScalarNode s && !IsNull(s)) parameter = s.Value.Trim();
        else if (node is YamlMappingNode m && m.Children.Count == 1 && m.Children.First().Key is YamlScalarNode k)
        {
            parameter = k.Value;
            nameNode = k;
            if (!ReadBool(m.Children.First().Value, site, out wanted)) return false;
        }
        else
        {
            Error(node, site, $"expected a bool parameter's name or {{ Name: true|false }}, got {Describe(node)}");
            return false;
        }
        // nameNode is the scalar or the map's key, so the error points at the parameter's name and
        // not at the value beside it.
        if (!controller.bools.ContainsKey(parameter))
        {
            Error(nameNode, site, $"no bool '{parameter}' in this controller's bools" + DidYouMean(parameter, controller.bools.Keys));
            return false;
        }
        // Both are set only after all checks have passed, so a refused condition leaves the state
        // as it was.
        state.whenParameter = parameter;
        state.whenValue = wanted;
        return true;
    }
}

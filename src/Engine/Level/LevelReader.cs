/*
 * Builds a scene from the text of one level file and returns the errors in file order. Read parses
 * the YAML and hands the root map to ReadLevel, which runs the passes in a fixed order whatever
 * the order of the sections. ReadObjects, ReadObject and ReadComponents create the hierarchy and
 * queue each component in pending; SetFields later takes the queued maps and sets the fields
 * through Convert. Maps are walked with Entries, which also reports bad and repeated keys. A
 * faulty part is skipped or keeps its default and the reading goes on, so one run can report many
 * mistakes.
 */
using System.Numerics;
using System.Reflection;
using Fletch.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;
using static Fletch.Engine.Level.Yaml;

namespace Fletch.Engine.Level;

/// <summary>
/// One reading of a level file into a scene, in three passes: (1) assets, environment, templates
/// and scene objects with their components, (2) the components' field values, so references can
/// point forward, (3) required members, the components' own checks and the named operations
/// that buttons and clip events call. Errors are collected, never thrown.
/// </summary>
internal sealed partial class LevelReader
{
    readonly string file;
    readonly Scene scene;
    readonly ComponentTypes types;
    readonly LevelErrorList errors;
    /// <summary>
    /// In order of creation, templates before scene objects. It must be complete before SetFields
    /// runs, since a reference may name a component that comes later in the file.
    /// </summary>
    readonly List<PendingComponent> pending = new();
    /// <summary>
    /// The line of each template root's name, so that a second template of the same name can point
    /// to the first.
    /// </summary>
    readonly Dictionary<string, int> templateLines = new(StringComparer.Ordinal);

    // Entries the parser left out because their map had the key already, by the map's start; each is reported where its map is read.
    Dictionary<long, List<DuplicateKeyParser.Duplicate>> duplicateKeys = new();

    // Things that failed and were reported once; looking them up again fails quietly, so one typo gives one error.
    readonly HashSet<(string kind, string name)> brokenAssets = new();
    /// <summary>
    /// Objects with a component whose type was not found or could not be created.
    /// </summary>
    readonly HashSet<SceneObject> brokenComponents = new();

    /// <summary>
    /// These two lists feed the suggestions for misspelt keys. The switches in ReadLevel and
    /// ReadObject decide what is accepted, so a new key has to be added in both places.
    /// </summary>
    static readonly string[] TopKeys = { "environment", "assets", "templates", "scene" };
    static readonly string[] ObjectKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };

    /// <summary>A component made in pass 1, waiting for its fields (pass 2) and checks (pass 3).</summary>
    sealed class PendingComponent
    {
        public Component component;
        public Type type;
        public string typeName;
        public SceneObject holder;
        public string objectPath;
        public YamlMappingNode map;
        public int line;
        /// <summary>
        /// The value node of each known field that was written. It is filled before the value is
        /// checked, so a field that failed is here as well.
        /// </summary>
        public readonly Dictionary<string, YamlNode> fieldNodes = new(StringComparer.Ordinal);
        /// <summary>
        /// Keys whose value did not reach the component: unknown names, values out of range, failed
        /// conversions and setters that threw.
        /// </summary>
        public readonly HashSet<string> failed = new(StringComparer.Ordinal);
    }

    /// <summary>Where an error is: object path (or asset, or section), component name, field path.</summary>
    readonly record struct Site(string obj, string comp, string field)
    {
        /// <summary>
        /// Returns a longer copy and leaves this site as it was, so sibling fields can start from
        /// the same one. Field("points"), then Index(2), then Field("x") gives points[2].x.
        /// </summary>
        public Site Field(string name) => this with { field = string.IsNullOrEmpty(field) ? name : field + "." + name };
        public Site Index(int i) => this with { field = (field ?? "") + "[" + i + "]" };
    }

    public LevelReader(string file, Scene scene, ComponentTypes types)
    {
        this.file = file;
        errors = new LevelErrorList(file);
        this.scene = scene;
        this.types = types;
    }

    void Error(YamlNode node, Site site, string message) => Error(Line(node), site, message);

    /// <summary>
    /// All errors pass through here. A Site that was never filled in has null parts, which become
    /// empty strings so that LevelError does not receive nulls.
    /// </summary>
    void Error(int line, Site site, string message) =>
        errors.Add(new LevelError(file, line, site.obj ?? "", site.comp ?? "", site.field ?? "", message));

    /// <summary>Every error found, those past the budget of <see cref="LevelLimits.MaxErrors"/> included.</summary>
    public long ErrorCount => errors.found;

    public IReadOnlyList<LevelError> Read(string yaml)
    {
        scene.source = file;
        // Null means either an empty file or text that could not be parsed; in the second case the
        // error has been recorded already.
        var root = Parse(yaml);
        var top = new Site("", "", "");
        // A root that is null or a null scalar is accepted as an empty level without an error. Any
        // other root that is not a map is refused as a whole.
        if (root is YamlMappingNode map) ReadLevel(map, top);
        else if (root != null && !IsNull(root)) Error(root, top, $"expected a map with environment, assets, templates and scene, got {Describe(root)}");

        // Keys written twice in maps the reading did not walk (below an unknown component, say) are told without a place.
        foreach (var list in duplicateKeys.Values)
            foreach (var d in list) Error(d.line, top, DuplicateKeyMessage(d));
        // The passes find errors out of file order, since field errors come after all object
        // errors, so the list is put in order at the end.
        return errors.InFileOrder();
    }

    /// <summary>
    /// The sections are only collected in the first loop and read afterwards, so a file may put
    /// scene before assets and still refer to them.
    /// </summary>
    void ReadLevel(YamlMappingNode map, Site top)
    {
        YamlNode environment = null, assets = null, templates = null, sceneList = null;
        foreach (var (key, keyNode, value) in Entries(map, top))
        {
            switch (key)
            {
                case "environment": environment = value; break;
                case "assets": assets = value; break;
                case "templates": templates = value; break;
                case "scene": sceneList = value; break;
                default: Error(keyNode, top, $"unknown key '{key}'" + DidYouMean(key, TopKeys)); break;
            }
        }

        // Pass 1: assets first of all (components and other assets name them), then the objects.
        if (assets != null) ReadAssets(assets);
        if (environment != null) ReadEnvironment(environment);
        if (templates != null) ReadObjects(templates, null, "", template: true, new Site("templates", "", ""));
        if (sceneList != null) ReadObjects(sceneList, null, "", template: false, new Site("scene", "", ""));

        // Pass 2: field values, now that every object and component exists.
        foreach (var p in pending) SetFields(p);
        CheckCopies();
        CheckOnePerScene();

        // Pass 3: required members, the components' own checks and the operations named for buttons and clip events.
        foreach (var p in pending)
        {
            // Runs in a loop of its own, after SetFields has finished for all components, so a
            // check can look at another component and find its fields set.
            Check(p);
            CheckOperations(p);
        }
    }

    YamlNode Parse(string yaml)
    {
        var stream = new YamlStream();
        // The parsers are stacked and each passes its events on. TrackingParser keeps the last
        // position for errors that carry none, LimitedParser can stop the reading with
        // LevelLimitException, and DuplicateKeyParser removes repeated keys before YamlStream sees
        // them.
        var parser = new TrackingParser(new Parser(new StringReader(yaml)));
        var site = new Site("", "", "");
        var keys = new DuplicateKeyParser(new LimitedParser(parser));
        // Taken before Load runs, so repeated keys found ahead of a parse error are still reported
        // by Read.
        duplicateKeys = keys.found;
        try
        {
            stream.Load(keys);
        }
        catch (LevelLimitException ex)
        {
            // A limit was exceeded. Nothing of the document is used, because only part of it has
            // been loaded.
            Error((int)ex.at.Line, site, ex.Message);
            return null;
        }
        catch (YamlException ex)
        {
            var line = (int)ex.Start.Line;
            // Some exceptions carry no position; the last place the parser reached is then the
            // best line to show.
            if (line <= 0) line = (int)parser.last.Line;
            var message = ex.Message.TrimEnd('.');
            if (message.StartsWith("Duplicate key ", StringComparison.Ordinal)) message = $"duplicate key '{message["Duplicate key ".Length..]}'";
            // Both conditions must hold: the parser's message mentions a tab, and a line really is
            // indented with one. Otherwise the parser's own message and line are kept.
            if (message.Contains("tab", StringComparison.OrdinalIgnoreCase) && FirstTabIndentedLine(yaml) is > 0 and var tabLine)
            {
                // The parser places tab errors at the start of the enclosing block; the tab itself is more useful.
                line = tabLine;
                message = "tabs cannot indent YAML; use spaces";
            }
            Error(line, site, "yaml: " + LowerFirst(message));
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            // Unfinished text can also surface as one of these general exceptions. They have no
            // line, so the last position read is used.
            Error((int)parser.last.Line, site, "yaml: the text cannot be read from here on (an unclosed '[', '{' or quote?)");
            return null;
        }
        if (stream.Documents.Count == 0) return null; // an empty file is an empty level
        if (stream.Documents.Count > 1)
        {
            // The whole file is refused, not just the extra document, so no objects are made from
            // the first one.
            Error(stream.Documents[1].RootNode, site, "a level file holds one YAML document (remove the '---')");
            return null;
        }
        return stream.Documents[0].RootNode;
    }

    /// <summary>The keys the parser left out of this map, each on its line; once, where the map is first read.</summary>
    void ReportDuplicateKeys(YamlMappingNode map, Site site)
    {
        // Maps are identified by their start offset in the text. Remove fetches and deletes in one
        // step, so a map walked twice is reported once, and what is left at the end of Read
        // belongs to maps that were never walked.
        if (!duplicateKeys.Remove(map.Start.Index, out var repeated)) return;
        foreach (var d in repeated) Error(d.line, site.Field(d.key), DuplicateKeyMessage(d));
    }

    static string DuplicateKeyMessage(DuplicateKeyParser.Duplicate d) => $"duplicate key '{d.key}' (first on line {d.firstLine})";

    /// <summary>
    /// Returns the 1-based number of the first line with a tab among its leading blanks, or 0 if
    /// there is none. A tab after other text does not count, because the inner loop stops at the
    /// first character that is not a space.
    /// </summary>
    static int FirstTabIndentedLine(string yaml)
    {
        var lines = yaml.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (var ch in lines[i])
            {
                if (ch == '\t') return i + 1;
                if (ch != ' ') break;
            }
        }
        return 0;
    }

    /// <summary>
    /// Lets a parser message follow the "yaml: " prefix in mid-sentence. Null and empty strings
    /// come back unchanged.
    /// </summary>
    static string LowerFirst(string s) => string.IsNullOrEmpty(s) || !char.IsUpper(s[0]) ? s : char.ToLowerInvariant(s[0]) + s[1..];

    /// <summary>The entries of a map whose keys are names; other keys are errors, and so is a key the map had already (left out by the parser).</summary>
    IEnumerable<(string key, YamlNode keyNode, YamlNode value)> Entries(YamlMappingNode map, Site site)
    {
        // This is an iterator, so nothing here runs until a caller starts the loop. Calling
        // Entries without enumerating it would report no duplicates.
        ReportDuplicateKeys(map, site);
        foreach (var kv in map.Children)
        {
            // A key that is itself a list or a map is reported and skipped; the remaining entries
            // are still returned.
            if (kv.Key is YamlScalarNode k && k.Value != null) yield return (k.Value, k, kv.Value);
            else Error(kv.Key, site, $"expected a name as key, got {Describe(kv.Key)}");
        }
    }

    /// <summary>The node as a map; null (and an error unless it is empty) otherwise.</summary>
    YamlMappingNode AsMap(YamlNode node, Site site, string what)
    {
        if (node is YamlMappingNode m) return m;
        // An empty section, such as a bare "environment:", is treated as left out and gives null
        // without an error.
        if (!IsNull(node)) Error(node, site, $"expected {what}, got {Describe(node)}");
        return null;
    }

    /// <summary>
    /// The counterpart of AsMap for lists, with the same rule: an empty node gives null quietly,
    /// any other mismatch is an error.
    /// </summary>
    YamlSequenceNode AsList(YamlNode node, Site site, string what)
    {
        if (node is YamlSequenceNode q) return q;
        if (!IsNull(node)) Error(node, site, $"expected {what}, got {Describe(node)}");
        return null;
    }

    void UnknownKey(YamlNode keyNode, Site site, string key, IEnumerable<string> known) =>
        Error(keyNode, site, $"unknown key '{key}'" + DidYouMean(key, known));

    /// <summary>Reads a value of type T with the general conversion; false (error reported) when it does not fit.</summary>
    bool Read<T>(YamlNode node, Site site, ref T target)
    {
        // On failure target keeps its value, so callers put their default in it first. The holder
        // is null because the values read this way are plain ones that need no object paths.
        if (!Convert(node, typeof(T), site, null, target, out var v)) return false;
        target = (T)v;
        return true;
    }

    // ---------- environment ----------

    void ReadEnvironment(YamlNode node)
    {
        var site = new Site("environment", "", "");
        if (AsMap(node, site, "a map of light and sky settings") is not { } map) return;
        // The scene's own settings object is passed as current with its exact runtime type, so
        // ReadRecord fills it in place and the out value can be ignored.
        var settings = scene.renderSettings;
        var before = settings.lightDirection;
        Convert(map, settings.GetType(), site, null, settings, out _); // fills the scene's settings; the good members stay set
        var dir = settings.lightDirection;
        // An unchanged direction was either not written, refused, or equal to the default, and is
        // left exactly as it is.
        if (dir == before) return;
        // The limit is on the squared length, so vectors shorter than 1e-6 count as zero.
        // Normalizing a zero vector would divide by zero and put NaN into the settings; the old
        // direction is restored instead. A longer one such as [0, -2, 0] is stored as (0, -1, 0).
        if (dir.LengthSquared() < 1e-12f)
        {
            Error(Get(map, "lightDirection"), site.Field("lightDirection"), "must not be zero");
            settings.lightDirection = before;
        }
        else settings.lightDirection = Vector3.Normalize(dir);
    }

    // ---------- objects ----------

    void ReadObjects(YamlNode node, SceneObject parent, string parentPath, bool template, Site listSite)
    {
        if (AsList(node, listSite, "a list of objects") is not { } list) return;
        // One dictionary for each list, so names must be unique only among the children of one
        // parent.
        var siblings = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in list.Children) ReadObject(item, parent, parentPath, template, siblings);
    }

    /// <summary>
    /// Creates one object with its settings, then its components, then its children through
    /// ReadObjects. A bad name or setting does not stop it, so the rest of the object is still
    /// checked.
    /// </summary>
    void ReadObject(YamlNode node, SceneObject parent, string parentPath, bool template, Dictionary<string, int> siblings)
    {
        // Only the top entries of the templates section are registered and get the @ prefix;
        // objects below them follow the rules for ordinary siblings.
        bool isTemplateRoot = template && parent == null;
        if (node is not YamlMappingNode map)
        {
            Error(node, new Site(parentPath, "", ""), $"expected an object (a map with a name), got {Describe(node)}");
            return;
        }

        // Name and active first: the object is made with them.
        var nameNode = Get(map, "name");
        // Stays null when the name is missing or refused. The object is then made as "(unnamed)"
        // and takes no part in the duplicate checks.
        string name = null;
        // Without a valid name the object has no path of its own, so these errors are placed at
        // its parent.
        var unnamedSite = new Site(string.IsNullOrEmpty(parentPath) ? "" : parentPath, "", "");
        if (nameNode == null) Error(map, unnamedSite, "an object needs a name");
        else if (nameNode is not YamlScalarNode { Value: { } text } || IsNull(nameNode)) Error(nameNode, unnamedSite.Field("name"), $"expected a name, got {Describe(nameNode)}");
        else if (text.Contains('/') || text.Contains('#')) Error(nameNode, unnamedSite.Field("name"), $"a name cannot contain '/' or '#': '{text}'");
        else if (text is "." or ".." || text.StartsWith('@')) Error(nameNode, unnamedSite.Field("name"), $"'{text}' cannot be a name");
        else name = text;

        var shownName = name ?? "(unnamed)";
        var path = isTemplateRoot ? "@" + shownName : string.IsNullOrEmpty(parentPath) ? shownName : parentPath + "/" + shownName;
        var site = new Site(path, "", "");

        // A duplicate is reported and still created, but a duplicate template is not registered,
        // so the name keeps meaning the first one.
        bool duplicate = false;
        if (name != null)
        {
            if (isTemplateRoot && templateLines.TryGetValue(name, out int firstTemplate))
            {
                Error(nameNode, site.Field("name"), $"duplicate template '@{name}' (first on line {firstTemplate})");
                duplicate = true;
            }
            else if (!isTemplateRoot && siblings.TryGetValue(name, out int first))
            {
                Error(nameNode, site.Field("name"), $"duplicate name '{name}' among siblings (first on line {first})");
                duplicate = true;
            }
            else if (isTemplateRoot) templateLines[name] = Line(nameNode);
            else siblings[name] = Line(nameNode);
        }

        // Objects are active unless told otherwise; a value that is not a boolean is reported and
        // leaves this true.
        bool active = true;
        if (Get(map, "active") is { } activeNode) Read(activeNode, site.Field("active"), ref active);

        SceneObject o;
        if (template)
        {
            o = scene.CreateTemplateObject(shownName, parent);
            // CreateTemplateObject takes no active argument, unlike CreateObject, so an inactive
            // template is switched off after it is made.
            if (!active) o.SetActive(false);
            if (isTemplateRoot && name != null && !duplicate) scene.RegisterTemplate(o);
        }
        else o = scene.CreateObject(shownName, parent, active);

        // Held back until the loop ends, so the tag, layer and transform are set before components
        // and children are added, whatever the order of the keys.
        YamlNode components = null, children = null;
        foreach (var (key, keyNode, value) in Entries(map, site))
        {
            var fieldSite = site.Field(key);
            switch (key)
            {
                case "name": case "active": break;
                case "tag":
                {
                    string tag = o.tag;
                    if (Read(value, fieldSite, ref tag))
                    {
                        // A tag written as null or as empty text converts without trouble, so it
                        // has to be refused here; the object keeps the tag it had.
                        if (string.IsNullOrEmpty(tag)) Error(value, fieldSite, "must not be empty");
                        else o.tag = tag;
                    }
                    break;
                }
                case "layer":
                {
                    int layer = 0;
                    if (Read(value, fieldSite, ref layer))
                    {
                        if (layer is < 0 or > 31) Error(value, fieldSite, $"must be 0 … 31, got {layer}");
                        else o.layer = layer;
                    }
                    break;
                }
                case "position":
                {
                    var v = Vector3.Zero;
                    if (CheckRange(value, typeof(Vector3), fieldSite, PositionRange) && Read(value, fieldSite, ref v)) o.node.LocalPosition = v;
                    break;
                }
                case "rotation":
                {
                    var v = Vector3.Zero;
                    // Read as a Vector3 of angles and not as a Quaternion, so the range check
                    // applies to the numbers as written; Euler then makes the rotation.
                    if (CheckRange(value, typeof(Vector3), fieldSite, AngleRange) && Read(value, fieldSite, ref v)) o.node.LocalRotation = MathUtil.Euler(v);
                    break;
                }
                case "scale":
                    if (!CheckRange(value, typeof(Vector3), fieldSite, ScaleRange)) break;
                    // A single number scales all axes alike: 2 gives (2, 2, 2). A null scalar is
                    // sent to ReadFloats instead, whose error names both accepted forms.
                    if (value is YamlScalarNode && !IsNull(value))
                    {
                        float s = 1f;
                        if (Read(value, fieldSite, ref s)) o.node.LocalScale = new Vector3(s);
                    }
                    else if (ReadFloats(value, fieldSite, 3, out var f, "3 numbers or one number")) o.node.LocalScale = new Vector3(f[0], f[1], f[2]);
                    break;
                case "components": components = value; break;
                case "children": children = value; break;
                default: UnknownKey(keyNode, site, key, ObjectKeys); break;
            }
        }

        if (components != null) ReadComponents(components, o, path);
        // The path and the template flag are handed down, so everything below a template is also
        // made as a template object.
        if (children != null) ReadObjects(children, o, path, template, site.Field("children"));
    }

    // ---------- components ----------

    void ReadComponents(YamlNode node, SceneObject o, string path)
    {
        var site = new Site(path, "", "components");
        if (AsList(node, site, "a list of components") is not { } list) return;
        foreach (var item in list.Children)
        {
            if (item is not YamlMappingNode map)
            {
                Error(item, site, $"expected a component (a map with a type), got {Describe(item)}");
                continue;
            }
            var typeNode = Get(map, "type");
            if (typeNode == null) { Error(map, new Site(path, "", ""), "a component needs a type"); continue; }
            // Also gives typeName its value, which the code below may use because the other branch
            // leaves this iteration.
            if (typeNode is not YamlScalarNode { Value: { } typeName } || IsNull(typeNode))
            {
                Error(typeNode, new Site(path, "", ""), $"expected a component type name, got {Describe(typeNode)}");
                continue;
            }
            var compSite = new Site(path, typeName, "");
            var type = FindComponentType(typeName, typeNode, compSite);
            if (type == null)
            {
                ReportDuplicateKeys(map, compSite); // its fields are not read, but a key written twice is an error all the same
                brokenComponents.Add(o);
                continue;
            }

            Component c;
            try
            {
                // AddComponent is inside the try as well, so an exception from attaching the
                // component is reported like one from its constructor.
                c = (Component)Activator.CreateInstance(type, nonPublic: true);
                o.AddComponent(c);
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Error(typeNode, compSite, $"cannot create {type.Name}: {inner.Message}");
                brokenComponents.Add(o);
                continue;
            }

            // Set here in pass 1, which is why SetFields skips both type and enabled.
            if (Get(map, "enabled") is { } enabledNode)
            {
                bool enabled = true;
                if (Read(enabledNode, compSite.Field("enabled"), ref enabled)) c.enabled = enabled;
            }

            // The type's short name is stored, not the text from the file, so later errors read
            // the same when the file used the full name.
            pending.Add(new PendingComponent
            {
                component = c, type = type, typeName = type.Name, holder = o, objectPath = path, map = map, line = Line(map),
            });
        }
    }

    /// <summary>
    /// Find returns null both for an unknown name and for one shared by several types. The number
    /// of candidates tells the two apart: with more than one the message lists the full names to
    /// choose from.
    /// </summary>
    Type FindComponentType(string typeName, YamlNode node, Site site)
    {
        var type = types.Find(typeName);
        if (type != null) return type;
        var candidates = types.Candidates(typeName);
        if (candidates.Count > 1)
            Error(node, site, $"component name '{typeName}' is ambiguous ({string.Join(", ", candidates.Select(t => t.FullName))}); write the full name");
        else
            Error(node, site, $"unknown component '{typeName}'" + DidYouMean(typeName, types.Names));
        return null;
    }

    /// <summary>Pass 2: every field written for the component.</summary>
    void SetFields(PendingComponent p)
    {
        var schema = FieldSchema.For(p.type);
        var compSite = new Site(p.objectPath, p.typeName, "");
        foreach (var (key, keyNode, value) in Entries(p.map, compSite))
        {
            if (key is "type" or "enabled") continue;
            var site = compSite.Field(key);
            var member = schema.Find(key);
            if (member == null)
            {
                Error(keyNode, site, $"unknown field '{key}'" + DidYouMean(key, schema.members.Select(m => m.name).Append("enabled")));
                p.failed.Add(key);
                continue;
            }
            // Recorded before the checks, so the node of a refused value can still be looked up by
            // its key.
            p.fieldNodes[key] = value;
            if (!CheckRange(member, value, site)) { p.failed.Add(key); continue; }
            object current = null;
            try { current = member.get(p.component); } catch { /* a getter that needs a live scene: start fresh */ }
            // Here the holder is passed, so object paths in the value resolve from the object that
            // carries the component.
            if (!Convert(value, member.type, site, p.holder, current, out var v)) { p.failed.Add(key); continue; }
            try { member.set(p.component, v); }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Error(value, site, $"cannot be set: {inner.Message}");
                p.failed.Add(key);
                continue;
            }
            // Reached only when the value was converted and set, so a field that failed is not
            // noted.
            if (member.instantiates) NoteCopies(value, v, site, p.holder);
        }
    }
}

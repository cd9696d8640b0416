/*
 * Checks a loaded component in two steps: its required members are tested by walking its field
 * schema, then the component's own validation runs if it has one. Problems are added as errors
 * tied to a line and field rather than thrown, so one bad field does not hide the next. Both steps
 * consult the pending component's set of failed field names, which holds top-level names, so
 * nested paths are cut to their first segment before the lookup.
 */
using System.Collections;
using System.Reflection;
using YamlDotNet.RepresentationModel;
using static Fletch.Engine.Level.Yaml;

namespace Fletch.Engine.Level;

internal sealed partial class LevelReader
{
    /// <summary>
    /// Pass 3 for one component: members marked [Required] (also inside plain records it holds),
    /// then its own <see cref="IValidated.Validate"/>. Fields whose value already failed to read
    /// are not reported again.
    /// </summary>
    void Check(PendingComponent p)
    {
        var site = new Site(p.objectPath, p.typeName, "");
        CheckRequired(p.component, p.type, p.map, p.line, site, p.failed, depth: 0);

        if (p.component is not IValidated validated) return;
        try
        {
            validated.Validate((field, message) =>
            {
                field ??= "";
                var first = FirstSegment(field);
                if (first.Length > 0 && p.failed.Contains(first)) return;
                // A nested field is reported at the line of its top-level field; an empty or
                // unrecorded name falls back to the component's line.
                int line = first.Length > 0 && p.fieldNodes.TryGetValue(first, out var n) ? Line(n) : p.line;
                errors.Add(new LevelError(file, line, p.objectPath, p.typeName, field, string.IsNullOrEmpty(message) ? "is not valid" : message));
            });
        }
        catch (Exception ex)
        {
            // Reflection wraps what the called code threw, so the inner exception is unwrapped to
            // report the real type and message.
            var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
            Error(p.line, site, $"Validate failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    static string FirstSegment(string field)
    {
        // "items[2].name" gives "items", while "[0]" gives "", which the caller treats as the
        // whole component.
        int cut = field.IndexOfAny(new[] { '.', '[' });
        return cut < 0 ? field : field[..cut];
    }

    void CheckRequired(object instance, Type type, YamlMappingNode map, int line, Site site, HashSet<string> failed, int depth)
    {
        // The component is depth 0 and records are followed down to depth 8, which bounds the
        // recursion when records refer back to themselves.
        if (instance == null || depth > 8) return;
        foreach (var m in FieldSchema.For(type).members)
        {
            if (failed != null && failed.Contains(m.name)) continue;
            var node = Get(map, m.name);
            // A member absent from the YAML has no node, so its error goes to the line of the
            // enclosing map.
            int at = node != null ? Line(node) : line;
            object value;
            try { value = m.get(instance); } catch { continue; }
            var memberSite = site.Field(m.name);

            if (m.required)
            {
                // Only null and empty values fail: a number 0, false or a string of spaces passes.
                var problem = value switch
                {
                    null => "required value is missing",
                    string s when s.Length == 0 => "must not be empty",
                    ICollection c when c.Count == 0 => "must not be empty",
                    _ => null,
                };
                if (problem != null) { Error(at, memberSite, problem); continue; }
                if (value is IList list)
                {
                    var seq = node as YamlSequenceNode;
                    // The list may hold more items than the YAML sequence, hence the bounds test;
                    // extra items use the member's line.
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] == null)
                            Error(seq != null && i < seq.Children.Count ? Line(seq.Children[i]) : at, memberSite.Index(i), "required value is missing");
                }
            }

            // Plain records held by the member, and lists of them, have their own required members.
            if (value == null || value is string) continue;
            var vt = value.GetType();
            // The runtime type picks the schema, so members of a derived record count too. Failed
            // names are passed as null because they belong to the component's own fields, and a
            // record's member could share one.
            if (IsRecord(vt))
                CheckRequired(value, vt, node as YamlMappingNode, at, memberSite, null, depth + 1);
            else if (value is IList items)
            {
                var seq = node as YamlSequenceNode;
                for (int i = 0; i < items.Count; i++)
                {
                    var item = items[i];
                    if (item == null || !IsRecord(item.GetType())) continue;
                    var itemNode = seq != null && i < seq.Children.Count ? seq.Children[i] : null;
                    CheckRequired(item, item.GetType(), itemNode as YamlMappingNode, itemNode != null ? Line(itemNode) : at, memberSite.Index(i), null, depth + 1);
                }
            }
        }
    }
}

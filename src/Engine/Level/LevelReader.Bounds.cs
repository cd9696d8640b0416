using System.Globalization;
using Fletch.Engine.Rendering;
using YamlDotNet.RepresentationModel;
using static Fletch.Engine.Level.Yaml;

namespace Fletch.Engine.Level;

internal sealed partial class LevelReader
{
    // The ranges of what the loader reads by hand: objects' placement and the assets' numbers.
    // Component fields and plain records declare theirs with [Range].
    static readonly RangeAttribute PositionRange = new(-Limits.Distance, Limits.Distance);
    static readonly RangeAttribute AngleRange = new(-Limits.Angle, Limits.Angle);
    static readonly RangeAttribute ScaleRange = new(-1_000, 1_000);
    static readonly RangeAttribute SizeRange = new(0, Limits.Distance);
    static readonly RangeAttribute CurveRange = new(-Limits.Distance, Limits.Distance);
    static readonly RangeAttribute TextureScaleRange = new(-1_000, 1_000);
    static readonly RangeAttribute MaterialFloatRange = new(-Limits.Distance, Limits.Distance);
    static readonly RangeAttribute ClipLengthRange = new(0, Limits.Seconds);
    static readonly RangeAttribute StateSpeedRange = new(0, Limits.Factor);
    static readonly RangeAttribute ParameterRange = new(-1_000, 1_000);

    // What the assets of one level may hold in all: a texture pixel takes 16 bytes, a vertex about 50.
    const long MaxTexturePixels = 4096 * 4096;
    const long MaxMeshVertices = 4_000_000;
    long texturePixels, meshVertices;

    /// <summary>The most vertices a part builds: a box 24, a plane 4, a round shape a grid of at most segments + 1 by segments + 3 (its caps included).</summary>
    static long MostVertices(MeshPart part) => part.shape switch
    {
        PrimitiveShape.Box => 24,
        PrimitiveShape.Plane => 4,
        _ => (long)(part.segments + 1) * (part.segments + 3),
    };

    /// <summary>The member's declared range holds for every number written in <paramref name="node"/>; true when it declares none.</summary>
    bool CheckRange(FieldSchema.Member member, YamlNode node, Site site) =>
        member.range == null || CheckRange(node, member.type, site, member.range);

    /// <summary>
    /// Every number written in the value lies in <paramref name="range"/>: a number, each part
    /// of a vector, each element of a list or a map. Each one outside is reported on its own
    /// line, with the end it passes. What does not read as a finite number is left to the
    /// conversion to report.
    /// </summary>
    bool CheckRange(YamlNode node, Type type, Site site, RangeAttribute range)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        switch (node)
        {
            case YamlScalarNode s:
                if (IsNull(s) || !TryParseNumber(s.Value, out var d) || !double.IsFinite(d) || range.Contains(d)) return true;
                Error(node, site, d < range.min ? $"must be {Show(range.min)} or more, got {s.Value.Trim()}" : $"must be {Show(range.max)} or less, got {s.Value.Trim()}");
                return false;
            case YamlSequenceNode seq:
            {
                // A list indexes its elements; the parts of a vector share its place.
                var element = type.IsArray ? type.GetElementType() : ListElementType(type);
                bool ok = true;
                for (int i = 0; i < seq.Children.Count; i++)
                    ok &= CheckRange(seq.Children[i], element ?? type, element != null ? site.Index(i) : site, range);
                return ok;
            }
            case YamlMappingNode map when DictionaryValueType(type) is { } valueType:
            {
                bool ok = true;
                foreach (var kv in map.Children)
                    if (kv.Key is YamlScalarNode { Value: { } key }) ok &= CheckRange(kv.Value, valueType, site.Field(key), range);
                return ok;
            }
        }
        return true;
    }

    static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);
}

/*
 * Checks two limits of the rendering platform: the raster scale that a needed scale is rounded to,
 * and that the exported API names no type from the wrapped graphics libraries. The second walks
 * the assembly holding Runtime by reflection and gathers offenders before asserting, rather than
 * stopping at the first.
 */
using System.Reflection;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

public sealed class BoundaryTests
{
    /// <summary>
    /// A need of 1.01 goes up to 2 while an exact 4 stays at 4; 0.001 stops at 1/16, and zero and
    /// NaN give 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.01f, 2f)]
    [InlineData(3f, 4f)]
    [InlineData(4f, 4f)]
    [InlineData(0.001f, 1f / 16)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Art_is_rasterised_at_the_power_of_two_at_or_above_the_need(float needed, float bucket) =>
        Assert.Equal(bucket, RaylibBackend.Bucket(needed));

    [Fact]
    public void No_engine_library_type_shows_in_the_public_platform_surface()
    {
        static bool Foreign(Type t)
        {
            if (t.IsGenericType && t.GetGenericArguments().Any(Foreign)) return true;
            // Arrays, by-ref parameters and pointers are judged by what they hold or point to, so
            // SKBitmap[] counts as SKBitmap.
            if (t.HasElementType) return Foreign(t.GetElementType()!);
            var ns = t.Namespace ?? "";
            return ns.StartsWith("Raylib_cs") || ns.StartsWith("SkiaSharp") || ns.StartsWith("Svg") || ns.StartsWith("nkast");
        }
        var offenders = new List<string>();
        foreach (var type in typeof(Runtime).Assembly.GetExportedTypes())
        {
            // DeclaredOnly leaves inherited members to the type that declares them; a foreign base
            // class is caught by the BaseType check below.
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var m in type.GetMembers(flags))
            {
                IEnumerable<Type> used = m switch
                {
                    MethodInfo mi => mi.GetParameters().Select(p => p.ParameterType).Append(mi.ReturnType),
                    ConstructorInfo ci => ci.GetParameters().Select(p => p.ParameterType),
                    PropertyInfo pi => new[] { pi.PropertyType },
                    FieldInfo fi => new[] { fi.FieldType },
                    EventInfo ei => new[] { ei.EventHandlerType! },
                    _ => Array.Empty<Type>(),
                };
                if (used.Any(Foreign)) offenders.Add($"{type.Name}.{m.Name}");
            }
            if (type.BaseType != null && Foreign(type.BaseType)) offenders.Add(type.Name);
        }
        Assert.Empty(offenders);
    }
}

using System.Reflection;
using System.Text.Json.Serialization;
using Ovra.Content.Loading;

namespace Ovra.Content.Tests.Loading;

public class ContentNameTests
{
    /// <summary>
    /// The loader names every member in the content's form without asking reflection which members carry an explicit
    /// name, so an explicit name must already be in that form: one that is not would be renamed, and its files break.
    /// </summary>
    [Fact]
    public void Every_explicit_json_name_of_a_content_type_is_in_the_content_form()
    {
        var assemblies = new[] { typeof(ContentSchema).Assembly, typeof(Ovra.Buildings.BuildingSetting).Assembly, typeof(Ovra.Engine.Color).Assembly };
        var named = assemblies
            .SelectMany(static a => a.GetTypes())
            .SelectMany(static t => t.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Select(static m => (Member: m, Attribute: m.GetCustomAttribute<JsonPropertyNameAttribute>()))
            .Where(static m => m.Attribute != null)
            .ToList();

        Assert.NotEmpty(named);
        Assert.All(named, m => Assert.True(ContentSchema.JsonName(m.Attribute!.Name) == m.Attribute.Name,
            $"{m.Member.DeclaringType!.Name}.{m.Member.Name} is named '{m.Attribute.Name}', which the loader would read as '{ContentSchema.JsonName(m.Attribute.Name)}'"));
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;
using Ovra.UI.General;

namespace Ovra.Content.Loading;

/// <summary>
/// What content files may hold: the asset kinds by name, the source-generated contexts that describe their types,
/// and the polymorphic field types with their discriminators. Each content area registers its kinds here.
/// </summary>
public sealed class ContentSchema
{
    public const string DISCRIMINATOR = "$type";

    private readonly Dictionary<string, Type> _kinds = new(StringComparer.Ordinal);
    private readonly List<IJsonTypeInfoResolver> _resolvers = new();
    private readonly Dictionary<Type, List<JsonDerivedType>> _polymorphic = new();
    private JsonSerializerOptions? _options;

    public IReadOnlyDictionary<string, Type> Kinds => _kinds;

    /// <summary>The kinds of the content pipeline itself (palettes, template recipes, the id tables of <see cref="GuidManager"/>, scene links) and the interface manager's settings.</summary>
    public static ContentSchema CreateDefault()
    {
        var schema = new ContentSchema();
        schema.AddResolver(ContentJsonContext.Default);
        schema.AddKind<GuidManagerSettings>(nameof(GuidManagerSettings));
        schema.AddKind<Art.Palette>(nameof(Art.Palette));
        schema.AddKind<TemplateRecipe>(nameof(TemplateRecipe));
        Art.Buildings.BuildingContent.Register(schema);
        Tools.ToolContent.Register(schema);
        Islands.IslandContent.Register(schema);
        Presentation.PresentationContent.Register(schema);
        schema.AddKind<ScriptableGameObjectLink>(nameof(ScriptableGameObjectLink));
        schema.AddKind<UIManagerSettings>(nameof(UIManagerSettings));
        schema.AddKind<UI.AutoSaving.AutoSaveManagerSettings>(nameof(UI.AutoSaving.AutoSaveManagerSettings));
        schema.AddKind<Streaming.TwitchChatSettings>(nameof(Streaming.TwitchChatSettings));
        schema.AddKind<Debugging.QuickCommandSettings>(nameof(Debugging.QuickCommandSettings));
        Settings.ScoreContent.Register(schema);
        Settings.BurnCardContent.Register(schema);
        Settings.ButtonPromptContent.Register(schema);
        Settings.MenuContent.Register(schema);
        Settings.PreviewContent.Register(schema);
        Settings.TutorialContent.Register(schema);
        Sandbox.SandboxContent.Register(schema);
        return schema;
    }

    public void AddKind<T>(string kind)
        where T : class
    {
        ThrowIfFrozen();
        if (!_kinds.TryAdd(kind, typeof(T)))
        {
            throw new ArgumentException($"The asset kind '{kind}' is already registered.", nameof(kind));
        }
    }

    public void AddResolver(IJsonTypeInfoResolver resolver)
    {
        ThrowIfFrozen();
        _resolvers.Add(resolver);
    }

    /// <summary>Lets a field of <paramref name="baseType"/> hold any of the given types, chosen by the "$type" text.</summary>
    public void AddPolymorphicType(Type baseType, params (Type Type, string Discriminator)[] derived)
    {
        ThrowIfFrozen();
        if (!_polymorphic.TryGetValue(baseType, out var list))
        {
            list = new List<JsonDerivedType>();
            _polymorphic.Add(baseType, list);
        }

        foreach (var (type, discriminator) in derived)
        {
            list.Add(new JsonDerivedType(type, discriminator));
        }
    }

    /// <summary>The serializer options for this schema; the schema cannot change once they exist.</summary>
    public JsonSerializerOptions Options => _options ??= CreateOptions();

    /// <summary>A member's name in content files: without its leading underscores and with a lowercase first letter.</summary>
    public static string JsonName(string memberName)
    {
        var name = memberName.TrimStart('_');
        if (name.Length == 0)
        {
            return memberName;
        }

        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    private JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = JsonTypeInfoResolver.Combine(_resolvers.ToArray()).WithAddedModifier(Modify),
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowOutOfOrderMetadataProperties = true,
        };
        foreach (var converter in TextFormConverters.All)
        {
            options.Converters.Add(converter);
        }

        options.MakeReadOnly();
        return options;
    }

    private void Modify(JsonTypeInfo typeInfo)
    {
        if (_polymorphic.TryGetValue(typeInfo.Type, out var derived))
        {
            var polymorphism = new JsonPolymorphismOptions { TypeDiscriminatorPropertyName = DISCRIMINATOR };
            foreach (var d in derived)
            {
                polymorphism.DerivedTypes.Add(d);
            }

            typeInfo.PolymorphismOptions = polymorphism;
        }

        if (typeInfo.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var i = typeInfo.Properties.Count - 1; i >= 0; i--)
        {
            var property = typeInfo.Properties[i];
            if (IsEnvelopeMember(property))
            {
                // The file's envelope carries name and id; the data object must not repeat them.
                typeInfo.Properties.RemoveAt(i);
                continue;
            }

            // Everything here comes from the generated metadata; nothing asks reflection for the member (its attributes
            // included), which would cost a lookup per property at every start. A name given by [JsonPropertyName] is
            // already in the content's form, which this leaves as it is.
            property.Name = JsonName(property.Name);

            if (property.Set != null && ReferenceTargets.TryGetTarget(property.PropertyType, out var target, out var isCollection))
            {
                var field = $"{typeInfo.Type.Name}.{property.Name}";
                property.CustomConverter = new AssetReferenceConverter(property.PropertyType, target, isCollection, field);
                if (!isCollection)
                {
                    property.Set = WrapSetter(property.Set, target, field);
                }
            }
        }
    }

    private static Action<object, object?> WrapSetter(Action<object, object?> set, Type target, string field) => (owner, value) =>
    {
        if (AssetLoadSession.Current.TryTakePending(out var id))
        {
            AssetLoadSession.Current.Fixups.Add(ReferenceFixup.ForMember(id, target, field, owner, set));
        }
        else
        {
            set(owner, value);
        }
    };

    private static bool IsEnvelopeMember(JsonPropertyInfo property) =>
        (property.DeclaringType == typeof(DataAsset) && property.Name == nameof(DataAsset.Name))
        || (property.DeclaringType == typeof(ScriptableObjectWithGuid) && property.Name == nameof(ScriptableObjectWithGuid.Guid));

    private void ThrowIfFrozen()
    {
        if (_options != null)
        {
            throw new InvalidOperationException("The content schema is in use and can no longer change.");
        }
    }
}

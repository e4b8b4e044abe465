/*
 * Tests the asset database on small content folders written by each test: values, references, id
 * tables, load order and the wording of errors. Most tests call WriteValidSet, add or replace one
 * file, call Load and then compare the Errors list and the loaded assets. All files must be
 * written before Load, which reads the folder as it stands at that moment. Faulty content is
 * expected to end up in Errors while loading carries on, so the tests check what was kept as well
 * as what was reported.
 */
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Core.AssetManagement;
using Ovra.Engine;
using Ovra.Engine.Assets;

namespace Ovra.Content.Tests.Loading;

public sealed class AssetDatabaseTests : IDisposable
{
    private const string ITEM_A = "a0000000000000000000000000000001";
    private const string ITEM_B = "a0000000000000000000000000000002";
    private const string PACK = "b0000000000000000000000000000001";
    private const string SETTINGS = "c0000000000000000000000000000001";
    private const string GUID_TABLES = "d0000000000000000000000000000001";
    private const string RECIPE = "e0000000000000000000000000000001";
    /// <summary>
    /// No written asset has this id, so a reference to it is well formed but leads nowhere.
    /// </summary>
    private const string MISSING = "f0000000000000000000000000000001";

    /// <summary>
    /// xUnit creates one instance of this class per test case, so each case starts with a fixture
    /// of its own, and Dispose releases it afterwards.
    /// </summary>
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The data argument is pasted in as raw JSON, which lets a test pass a faulty object. The name
    /// is not escaped either, so it must not contain quotes.
    /// </summary>
    private static string Item(string guid, string name, string data = "{}") =>
        $$"""{ "kind": "TestItem", "guid": "{{guid}}", "name": "{{name}}", "data": {{data}} }""";

    /// <summary>
    /// Writes a set that loads without errors and covers each way of referring to an asset. It
    /// returns the fixture, so a test can chain another Write that adds a file or replaces one of
    /// these. The comment and the trailing comma in starter.json must be accepted, and the invalid
    /// file under StreamingAssets must be left unread, as otherwise the tests that expect no errors
    /// would fail.
    /// </summary>
    private ContentFixture WriteValidSet()
    {
        return _content
            .Write("items.json", $$"""
                [
                  {{Item(ITEM_A, "Apple", """{ "weight": 2.5, "tint": "#ff8000", "falloff": "0, 1; 1, 0", "spread": "-1, 3", "flavour": "Spicy" }""")}},
                  {{Item(ITEM_B, "Pear")}}
                ]
                """)
            .Write("packs/starter.json", $$"""
                {
                  "kind": "TestPack", "guid": "{{PACK}}", "name": "Starter",
                  "data": {
                    // Ids in lists, arrays and single fields; rules chosen by "$type".
                    "items": ["{{ITEM_B}}", null, "{{ITEM_A}}"],
                    "featured": "{{ITEM_A}}",
                    "extras": ["{{ITEM_B}}"],
                    "rules": [ { "radius": 4, "$type": "Near", "target": "{{ITEM_B}}" }, { "$type": "Count", "count": 3 } ],
                    "art": "{{RECIPE}}", "artRoot": "{{RECIPE}}", "artId": "{{RECIPE}}",
                  }
                }
                """)
            .Write("settings/TestSettings.json", $$"""{ "kind": "TestSettings", "guid": "{{SETTINGS}}", "name": "TestSettings", "data": { "startPack": "{{PACK}}", "count": 7 } }""")
            .Write("settings/GuidManagerSettings.json", $$"""{ "kind": "GuidManagerSettings", "guid": "{{GUID_TABLES}}", "name": "GuidManagerSettings", "data": {} }""")
            .Write("templates/crate.json", $$"""
                { "kind": "TemplateRecipe", "guid": "{{RECIPE}}", "name": "Crate_01",
                  "data": { "parts": [ { "name": "Body", "shapes": [ { "$type": "Box", "size": "1, 1, 1", "color": "#806040" } ] } ] } }
                """)
            .Write("StreamingAssets/ignored.json", "not json at all");
    }

    /// <summary>
    /// Passes the schema with the test kinds, which the set above needs for TestItem, TestPack and
    /// TestSettings.
    /// </summary>
    private AssetDatabase Load() => AssetDatabase.Load(_content.Root, TestAssetsContext.CreateSchema());

    [Fact]
    public void Loads_values_references_and_polymorphic_fields()
    {
        WriteValidSet();
        var db = Load();

        Assert.Empty(db.Errors);
        var apple = db.Get<TestItem>(AssetGuid.Parse(ITEM_A))!;
        var pear = db.Find<TestItem>("Pear")!;
        Assert.Equal("Apple", apple.Name);
        Assert.Equal(AssetGuid.Parse(ITEM_A), apple.Guid);
        Assert.Equal(2.5f, apple.Weight);
        Assert.Equal(TextForms.ParseColor("#ff8000"), apple.Tint);
        // The curve runs from 1 at time 0 to 0 at time 1, so halfway it must give 0.5, compared to
        // three decimals.
        Assert.Equal(0.5f, apple.Falloff!.Evaluate(0.5f), 3);
        Assert.Equal((-1f, 3f), (apple.Spread.Min, apple.Spread.Max));
        Assert.Equal(TestFlavour.Spicy, apple.Flavour);

        var pack = db.GetSingle<TestPack>();
        // The list keeps the file's order, and the explicit null keeps its place in the middle.
        Assert.Equal(new TestItem?[] { pear, null, apple }, pack.Items);
        Assert.Same(apple, pack.Featured);
        Assert.Same(pear, Assert.Single(pack.Extras));
        // This rule has "$type" after "radius" in the file, so the type must be recognised even
        // when it is not the first property.
        var near = Assert.IsType<NearRule>(pack.Rules[0]);
        Assert.Equal(4f, near.Radius);
        Assert.Same(pear, near.Target);
        Assert.Equal(3, Assert.IsType<CountRule>(pack.Rules[1]).Count);

        var template = db.GetTemplate(AssetGuid.Parse(RECIPE))!;
        // One recipe id stands in three fields and gives three results: the template, its root
        // object and the id component on that root.
        Assert.Same(template, pack.Art);
        Assert.Same(template.Root, pack.ArtRoot);
        Assert.Same(template.Root.GetComponent<PrefabWithGuid>(), pack.ArtId);
        Assert.Same(pack, db.GetSingle<TestSettings>().StartPack);
        Assert.Equal("packs/starter.json", db.EntryOf(pack)!.File);
    }

    [Fact]
    public void Fills_the_id_tables_in_load_order_and_guid_manager_resolves_them()
    {
        WriteValidSet();
        var db = Load();

        var settings = db.GetSingle<GuidManagerSettings>();
        // Load order is path order and then the order within a file: items.json gives Apple and
        // Pear, packs/starter.json gives Starter. The settings assets are not in the table, and
        // the template goes into the prefab table instead.
        Assert.Equal(new ScriptableObjectWithGuid?[] { db.Find<TestItem>("Apple"), db.Find<TestItem>("Pear"), db.Find<TestPack>("Starter") }, settings.ScriptableObjectsWithGuids);
        var prefab = Assert.Single(settings.PrefabsWithGuids)!;
        Assert.Equal(AssetGuid.Parse(RECIPE), prefab.Guid);

        // The tables belong to the process, so this is the only test that fills them.
        var manager = new GuidManager(settings);
        // Initialize hands back an enumerator that may be null; it must be run to its end before
        // the lookups below.
        var init = manager.Initialize();
        while (init != null && init.MoveNext())
        {
        }

        Assert.Same(db.Find<TestPack>("Starter"), manager.GetScriptableObjectFromGuid<TestPack>(AssetGuid.Parse(PACK)));
        // The id is known but belongs to a TestItem, so asking for a TestPack gives null and not
        // an exception.
        Assert.Null(manager.GetScriptableObjectFromGuid<TestPack>(AssetGuid.Parse(ITEM_A)));
        Assert.Same(prefab.SceneObject, manager.GetPrefabFromGuid(AssetGuid.Parse(RECIPE)));
    }

    [Fact]
    public void A_broken_reference_is_reported_with_file_and_field_and_left_empty()
    {
        // Writes to the same path as the valid set and so replaces its starter.json.
        WriteValidSet().Write("packs/starter.json", $$"""
            { "kind": "TestPack", "guid": "{{PACK}}", "name": "Starter",
              "data": { "items": ["{{ITEM_A}}", "{{MISSING}}"], "featured": "{{MISSING}}", "art": "{{ITEM_A}}" } }
            """);

        var db = Load();

        // The first two ids belong to nothing, while the third exists but is an item where a
        // template is wanted, hence the other wording. The errors follow the order of the fields.
        Assert.Equal(
            new[]
            {
                $"packs/starter.json: TestPack.items[1]: 'Starter' refers to {MISSING}, which no asset carries.",
                $"packs/starter.json: TestPack.featured: 'Starter' refers to {MISSING}, which no asset carries.",
                $"packs/starter.json: TestPack.art: 'Starter' refers to {ITEM_A}, which is TestItem 'Apple', not a template.",
            },
            db.Errors.Select(e => e.ToString()));
        var pack = db.GetSingle<TestPack>();
        // The broken entry stays in the list as null, so the entries around it keep their
        // positions.
        Assert.Null(pack.Items[1]);
        Assert.Null(pack.Featured);
    }

    [Fact]
    public void A_duplicate_id_is_reported_and_the_first_asset_wins()
    {
        // "more-items.json" sorts after "items.json", so Apple is the first holder of the id.
        WriteValidSet().Write("more-items.json", Item(ITEM_A, "Quince"));

        var db = Load();

        var error = Assert.Single(db.Errors);
        Assert.Equal($"more-items.json: guid: Duplicate id {ITEM_A} on 'Quince': already used by TestItem 'Apple' in items.json.", error.ToString());
        Assert.Equal("Apple", db.Get<TestItem>(AssetGuid.Parse(ITEM_A))!.Name);
        // The later asset is dropped altogether; it cannot be found by its name either.
        Assert.Null(db.Find<TestItem>("Quince"));
    }

    [Fact]
    public void Many_files_join_in_path_order_with_their_problems_in_that_order_too()
    {
        // Files are read side by side: the first file in path order must still keep a contested id or name.
        for (var i = 0; i < 40; i++)
        {
            // "a1" and 30 padded digits make the 32 characters of an id; decimal digits are valid
            // hex as well.
            var guid = $"a1{i:D30}";
            // Of each ten files, one reuses an id, one a name and one has a bad value. File 3
            // takes the id of file 2, and file 6 the name Item04 of file 4. The other seven hold
            // two assets each, so 40 files give 56 assets and 12 problems.
            var json = (i % 10) switch
            {
                3 => Item($"a1{i - 1:D30}", $"Copy{i}"),
                6 => Item(guid, $"Item{i - 2:D2}"),
                9 => Item(guid, $"Item{i:D2}", """{ "weight": "heavy" }"""),
                _ => $"[ {Item(guid, $"Item{i:D2}")}, {Item($"a2{i:D30}", $"Second{i:D2}")} ]",
            };
            // The two-digit number makes path order equal to number order; unpadded, f10 would
            // sort before f2.
            _content.Write($"many/f{i:D2}.json", json);
        }

        var db = Load();

        var names = db.Entries.Select(e => e.Name).ToList();
        var expected = new List<string>();
        var problems = new List<string>();
        for (var i = 0; i < 40; i++)
        {
            // Mirrors the switch above: a faulty file adds one problem and no name, a good one
            // adds its two names in file order.
            switch (i % 10)
            {
                case 3:
                    problems.Add($"many/f{i:D2}.json: guid: Duplicate id a1{i - 1:D30} on 'Copy{i}'");
                    break;
                case 6:
                    problems.Add($"many/f{i:D2}.json: name: Duplicate name 'Item{i - 2:D2}'");
                    break;
                case 9:
                    problems.Add($"many/f{i:D2}.json: data.weight: 'Item{i:D2}'");
                    break;
                default:
                    expected.Add($"Item{i:D2}");
                    expected.Add($"Second{i:D2}");
                    break;
            }
        }

        Assert.Equal(expected, names);
        // Compared first, so that the loop below can index both lists by the same position.
        Assert.Equal(problems.Count, db.Errors.Count);
        for (var i = 0; i < problems.Count; i++)
        {
            // Only the start is compared, because the real messages continue after it, for
            // instance with the asset that already holds the id.
            Assert.StartsWith(problems[i], db.Errors[i].ToString(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each row is one faulty file and the start of its error. The location tells what was being
    /// read: "[0]." appears only when the file holds an array, "data." leads to a value that could
    /// not be read, and "TestPack.featured" names a field whose reference did not resolve. The
    /// second id row shows that upper-case hex is refused.
    /// </summary>
    [Theory]
    [InlineData("""[ {"kind": "TestItem", "guid": "a0000000000000000000000000000009", "name": "Pear", "data": {}} ]""", "zz-bad.json: [0].name: Duplicate name 'Pear': another TestItem in items.json has it.")]
    [InlineData("""{"kind": "TestPack", "guid": "a0000000000000000000000000000009", "name": "P", "data": {"featured": "b0000000000000000000000000000001"}}""", "zz-bad.json: TestPack.featured: 'P' refers to b0000000000000000000000000000001, which is TestPack 'Starter', not a TestItem.")]
    [InlineData("""{"kind": "Gadget", "guid": "a0000000000000000000000000000009", "name": "G", "data": {}}""", "zz-bad.json: kind: 'Gadget' is not an asset kind")]
    [InlineData("""{"kind": "TestItem", "guid": "A0000000000000000000000000000009", "name": "G", "data": {}}""", "zz-bad.json: guid: 'A0000000000000000000000000000009' is not an asset id")]
    [InlineData("""{"kind": "TestItem", "guid": "00000000000000000000000000000000", "name": "G", "data": {}}""", "zz-bad.json: guid: The all-zero id names no asset.")]
    [InlineData("""{"kind": "TestItem", "guid": "a0000000000000000000000000000009", "name": "G", "data": {"wieght": 1}}""", "zz-bad.json: data.wieght: 'G': The JSON property 'wieght' could not be mapped")]
    [InlineData("""{"kind": "TestItem", "guid": "a0000000000000000000000000000009", "name": "G", "data": {"name": "H"}}""", "zz-bad.json: data.name: 'G': The JSON property 'name' could not be mapped")]
    [InlineData("""{"kind": "TestItem", "guid": "a0000000000000000000000000000009", "name": "G", "data": {"tint": "orange"}}""", "zz-bad.json: data.tint: 'G': 'orange' is not a colour")]
    [InlineData("""{"kind": "TestPack", "guid": "a0000000000000000000000000000009", "name": "G", "data": {"rules": [{"$type": "Far"}]}}""", "zz-bad.json: data.rules[0]")]
    [InlineData("""{"kind": "TestPack", "guid": "a0000000000000000000000000000009", "name": "G", "data": {"items": ["a00000"]}}""", "zz-bad.json: data.items: 'G': 'a00000' is not an asset id")]
    [InlineData("""{"kind": "TestItem", "guid": "a0000000000000000000000000000009", "name": "G", "extra": 1}""", "zz-bad.json: extra: Unknown field")]
    [InlineData("""{"kind": "TestItem", "guid": """, "zz-bad.json: Not valid JSON")]
    [InlineData("""{"kind": "TemplateRecipe", "guid": "a0000000000000000000000000000009", "name": "T", "data": {"parts": [{"shapes": [{"$type": "Box", "color": "bark"}]}]}}""", "zz-bad.json: parts[0].shapes[0].color: 'T': 'bark' names a palette colour, but the recipe has no palette.")]
    public void Faulty_content_is_reported_with_file_and_field(string json, string expected)
    {
        // The name sorts after the valid set's files, so in the duplicate name row it is the new
        // Pear that is reported.
        WriteValidSet().Write("zz-bad.json", json);

        var db = Load();

        // Exactly one error: a fault must not draw further ones after it, nor disturb the valid
        // files.
        var error = Assert.Single(db.Errors);
        Assert.StartsWith(expected, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_content_folder_is_an_error_not_a_crash()
    {
        // This subfolder is never created, so the path is sure to be missing.
        var db = AssetDatabase.Load(Path.Combine(_content.Root, "nowhere"));

        Assert.Equal("The content folder does not exist.", Assert.Single(db.Errors).Message);
        // Load still returns a database, but an empty one, and asking it for a required single
        // asset throws.
        Assert.Throws<InvalidOperationException>(() => db.GetSingle<GuidManagerSettings>());
    }

    [Fact]
    public void The_pipeline_kinds_load_from_the_default_schema()
    {
        _content.Write("palette.json", """{ "kind": "Palette", "guid": "a0000000000000000000000000000009", "name": "P", "data": { "variation": 0.1, "colors": { "roof": "#804020" } } }""");

        // No schema is passed, so the kinds come from the default one, which must know "Palette".
        var db = AssetDatabase.Load(_content.Root);

        Assert.Empty(db.Errors);
        var palette = db.GetSingle<Ovra.Content.Art.Palette>();
        Assert.True(palette.TryGetColor("roof", out var roof));
        // "#804020" is read as two hex digits per channel: red 0x80, green 0x40, blue 0x20.
        Assert.Equal(new Color32(0x80, 0x40, 0x20), roof.ToColor32());
        // Kinds maps a kind's name to its type; creating an instance shows that this type is
        // TemplateRecipe and can be built without arguments.
        Assert.IsType<TemplateRecipe>(Activator.CreateInstance(ContentSchema.CreateDefault().Kinds["TemplateRecipe"]));
        Assert.IsAssignableFrom<DataAsset>(palette);
    }
}

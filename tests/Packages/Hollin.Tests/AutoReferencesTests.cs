/*
 * Checks how objects offered by contexts are put into the members of other objects. A TestContext
 * lists sources, each with the types it stands for, and targets with the names of their members;
 * ContextHandler announces it, and the AutoReferencesManager made by
 * SelfInstancingMono.CreateInstances does the filling. The remaining tests cover the stored forms
 * behind this: SerializedType, which turns a class name back into a type, ReferencesMap, which
 * collects members per class, and the list helper SortValues.
 */
using Engine;
using Hollin;
using Hollin.AutoReferences;

namespace Hollin.Tests;

public interface IScoreBoard;

public class ScoreBoard : IScoreBoard;

public class SpecialBoard : ScoreBoard;

/// <summary>
/// Offers one member of each kind the injector meets: single field, array, list, private interface
/// field, property, and a value type that cannot hold a reference.
/// </summary>
public class BoardUser
{
    public ScoreBoard? board;
    public ScoreBoard[] boards = Array.Empty<ScoreBoard>();
    public List<ScoreBoard> boardList = new();
    /// <summary>
    /// Private, so it can be filled only through reflection; Hidden lets the tests read it.
    /// </summary>
    IScoreBoard? hidden = null;
    public IScoreBoard? Hidden => hidden;
    public IScoreBoard? Property { get; set; }
    public int count;
}

/// <summary>
/// Declares nothing itself. Reflection on a class does not return the private fields of its base,
/// so finding "hidden" from here takes a walk up the ancestors.
/// </summary>
public class DerivedUser : BoardUser;

/// <summary>
/// Gives the name tests a generic class whose type argument can be varied.
/// </summary>
public class BoardShelf<T>;

/// <summary>
/// A context built by chained calls. Fill it before passing it to ContextHandler.Add.
/// </summary>
public class TestContext : IContext
{
    public readonly List<SourceData> sources = new();
    public readonly List<TargetData> targets = new();

    public TestContext Source(object o, params Type[] types)
    {
        sources.Add(new SourceData { SourceObject = o, SourceObjectTypes = types });
        return this;
    }

    /// <summary>
    /// Member names are turned into reflected members here, and leaving out the properties means an
    /// empty list.
    /// </summary>
    public TestContext Target(object o, string[] fields, string[]? properties = null)
    {
        targets.Add(new SerializedTarget { targetObject = o, fieldPaths = fields, propertyPaths = properties ?? Array.Empty<string>() }.GetTargetData());
        return this;
    }

    public SourceData[] GetSourcesData() => sources.ToArray();
    public TargetData[] GetTargetsData() => targets.ToArray();
}

public class AutoReferencesTests : HollinFixture
{
    [Fact]
    public void A_member_receives_its_source_and_loses_it_when_the_source_leaves()
    {
        var user = new BoardUser();
        var board = new ScoreBoard();
        var sources = new TestContext().Source(board, typeof(ScoreBoard));
        ContextHandler.Add(new TestContext().Target(user, new[] { "board" }));
        ContextHandler.Add(sources);

        // Both contexts are registered before the manager exists, so it has to pick up the ones
        // already present when it starts.
        SelfInstancingMono.CreateInstances();
        Assert.Same(board, user.board);

        ContextHandler.Remove(sources);
        Assert.Null(user.board);
    }

    [Fact]
    public void Array_and_list_members_get_every_source_in_the_order_their_contexts_came()
    {
        SelfInstancingMono.CreateInstances();
        var user = new BoardUser();
        var first = new ScoreBoard();
        var second = new ScoreBoard();

        ContextHandler.Add(new TestContext().Target(user, new[] { "boards", "boardList" }));
        // The object named second is registered first, so the expected order follows registration
        // and not the names.
        ContextHandler.Add(new TestContext().Source(second, typeof(ScoreBoard)));
        ContextHandler.Add(new TestContext().Source(first, typeof(ScoreBoard)));

        Assert.Equal(new[] { second, first }, user.boards);
        Assert.Equal(new[] { second, first }, user.boardList);
    }

    [Fact]
    public void Members_are_filled_by_the_exact_class_a_source_stands_for()
    {
        SelfInstancingMono.CreateInstances();
        var user = new BoardUser();
        var special = new SpecialBoard();

        // The source is listed as SpecialBoard and IScoreBoard but not as ScoreBoard. Members
        // typed ScoreBoard therefore stay empty, although the object could be assigned to them.
        ContextHandler.Add(new TestContext().Source(special, typeof(SpecialBoard), typeof(IScoreBoard)));
        ContextHandler.Add(new TestContext().Target(user, new[] { "board", "boards", "hidden" }, new[] { "Property" }));

        Assert.Null(user.board);
        Assert.Empty(user.boards);
        Assert.Same(special, user.Hidden);
        Assert.Same(special, user.Property);
    }

    [Fact]
    public void Members_are_found_on_ancestor_classes_of_the_target()
    {
        SelfInstancingMono.CreateInstances();
        var user = new DerivedUser();
        var board = new ScoreBoard();

        // The source is listed under the interface because that is the declared type of the field.
        ContextHandler.Add(new TestContext().Source(board, typeof(IScoreBoard)));
        ContextHandler.Add(new TestContext().Target(user, new[] { "hidden" }));

        Assert.Same(board, user.Hidden);
    }

    /// <summary>
    /// The error does not escape CreateInstances. It is caught and shown in the GUILogs overlay,
    /// whose first message names the manager that failed.
    /// </summary>
    [Fact]
    public void A_value_member_cannot_be_filled_and_fails_the_start_up_visibly()
    {
        ContextHandler.Add(new TestContext().Target(new BoardUser(), new[] { "count" }));

        SelfInstancingMono.CreateInstances();

        var overlay = GameObject.Find(SelfInstancingMono.LogsOutputName)!.GetComponent<GUILogs>()!;
        Assert.Contains(nameof(AutoReferencesManager), overlay.Messages![0]);
    }

    /// <summary>
    /// Adding a registered context again is ignored, so listeners hear of it once and the list
    /// holds it once.
    /// </summary>
    [Fact]
    public void Registering_a_context_twice_raises_one_event()
    {
        var context = new TestContext();
        int added = 0;
        ContextHandler.OnAddContext += _ => added++;

        ContextHandler.Add(context);
        ContextHandler.Add(context);

        Assert.Equal(1, added);
        Assert.Single(ContextHandler.GetCurrentContexts());
    }

    [Fact]
    public void A_scene_context_registers_while_it_exists()
    {
        var go = new GameObject("ctx");
        var context = go.AddComponent<SceneReferencesContext>();
        Assert.Contains(context, ContextHandler.GetCurrentContexts());

        // Immediate destruction lets the context sign off before the next assertion; a deferred
        // one would wait for the end of the frame.
        EngineObject.DestroyImmediate(go);

        Assert.DoesNotContain(context, ContextHandler.GetCurrentContexts());
    }

    [Fact]
    public void The_injector_is_made_from_its_template_and_kept_across_loads()
    {
        SelfInstancingMono.CreateInstances();

        var injector = EngineObject.FindFirstObjectByType<AutoReferencesManager>()!;

        // The engine adds this suffix to instantiated copies, which shows that the manager came
        // from a template.
        Assert.EndsWith("(Clone)", injector.gameObject.name);
        Assert.Single(EngineObject.FindObjectsByType<AutoReferencesManager>());
    }

    /// <summary>
    /// The stored form is the full class name and the short assembly name, without a version. An
    /// empty SerializedType prints as "(None)".
    /// </summary>
    [Fact]
    public void A_stored_class_name_round_trips_and_an_unknown_one_fails_to_load()
    {
        var stored = JsonUtil.ToJson(new SerializedType(typeof(ScoreBoard)));
        Assert.Equal("{\"serializedName\":\"Hollin.Tests.ScoreBoard, Hollin.Tests\"}", stored);
        Assert.Same(typeof(ScoreBoard), JsonUtil.FromJson<SerializedType>(stored)!.Type);
        Assert.Equal("(None)", new SerializedType().ToString());

        var e = Assert.Throws<ArgumentException>(() => JsonUtil.FromJson<SerializedType>("{\"serializedName\":\"Gone.Class, Gone\"}"));
        // The parameter name of the exception carries the stored class name, so the message tells
        // which one was not found.
        Assert.Equal("Gone.Class, Gone", e.ParamName);
    }

    /// <summary>
    /// The rows name system classes with different assemblies or none, a system generic around a
    /// game class, a game generic around a system class, and a name with broken brackets. One
    /// foreign part is enough to refuse the whole name.
    /// </summary>
    [Theory]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process")]
    [InlineData("System.IO.File, System.Runtime")]
    [InlineData("System.IO.File, System.Private.CoreLib")]
    [InlineData("System.IO.File")]
    [InlineData("System.Collections.Generic.List`1[[Hollin.Tests.ScoreBoard, Hollin.Tests]], System.Private.CoreLib")]
    [InlineData("Hollin.Tests.BoardShelf`1[[System.Diagnostics.Process, System.Diagnostics.Process]], Hollin.Tests")]
    [InlineData("Hollin.Tests.ScoreBoard, Hollin.Tests, Version=9.9.9.9, Culture=neutral, PublicKeyToken=null][")]
    public void A_stored_name_outside_the_games_own_modules_does_not_resolve(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => JsonUtil.FromJson<SerializedType>(Stored(name)));

        Assert.Equal(SerializedType.DESERIALIZE_EXCEPTION_MESSAGE + " (Parameter '" + name + "')", e.Message);
        // Built directly from the name, the object does not throw but has a null Type; the
        // exception belongs to loading from JSON.
        Assert.Null(new SerializedType(name).Type);
    }

    /// <summary>
    /// The assembly may be left out, and a generic resolves when both it and its argument belong to
    /// the game.
    /// </summary>
    [Theory]
    [InlineData("Hollin.Tests.SpecialBoard, Hollin.Tests", typeof(SpecialBoard))]
    [InlineData("Hollin.Tests.SpecialBoard", typeof(SpecialBoard))]
    [InlineData("Hollin.Tests.BoardShelf`1[[Hollin.Tests.SpecialBoard, Hollin.Tests]], Hollin.Tests", typeof(BoardShelf<SpecialBoard>))]
    [InlineData("Hollin.AutoReferences.ContextHandler, Game", typeof(ContextHandler))]
    [InlineData("Engine.GameObject, Engine", typeof(GameObject))]
    public void A_stored_name_of_the_games_own_class_resolves(string name, Type expected)
    {
        Assert.Same(expected, JsonUtil.FromJson<SerializedType>(Stored(name))!.Type);
    }

    /// <summary>
    /// JsonConvert.ToString adds the quotes and escapes the name, so any row above gives valid
    /// JSON.
    /// </summary>
    static string Stored(string name) => "{\"serializedName\":" + Newtonsoft.Json.JsonConvert.ToString(name) + "}";

    /// <summary>
    /// The check applies to names read from stored text, not to a Type handed over in code. Such a
    /// value can be written but not read back.
    /// </summary>
    [Fact]
    public void A_system_class_set_from_code_is_still_refused_when_stored_text_names_it()
    {
        var fromCode = new SerializedType(typeof(System.IO.FileInfo));
        Assert.Same(typeof(System.IO.FileInfo), fromCode.Type);

        Assert.Throws<ArgumentException>(() => JsonUtil.FromJson<SerializedType>(JsonUtil.ToJson(fromCode)));
    }

    /// <summary>
    /// DerivedUser lists only "Property" and BoardUser only "board"; asking for DerivedUser must
    /// give both. ScoreBoard appears among the source types alone, so it is no target.
    /// </summary>
    [Fact]
    public void A_map_gives_a_target_class_the_members_listed_for_its_ancestors()
    {
        var baseInfo = new SerializedTargetInfo(typeof(BoardUser), new[] { typeof(BoardUser).GetField("board")! }, Array.Empty<System.Reflection.PropertyInfo>());
        var derivedInfo = new SerializedTargetInfo(typeof(DerivedUser), Array.Empty<System.Reflection.FieldInfo>(), new[] { typeof(BoardUser).GetProperty("Property")! });
        var map = new ReferencesMap(Array.Empty<SerializedType>(), new[] { new SerializedType(typeof(ScoreBoard)) }, new[] { baseInfo, derivedInfo }, Array.Empty<SerializedDefaultContainer>());

        Assert.True(map.TryGetFieldInfos(typeof(DerivedUser), out var members));
        Assert.Equal("board", Assert.Single(members!.FieldInfos).Name);
        Assert.Equal("Property", Assert.Single(members.PropertyInfos).Name);
        Assert.True(map.IsSource(typeof(ScoreBoard)));
        Assert.False(map.IsTarget(typeof(ScoreBoard)));
    }

    [Fact]
    public void SortValues_reports_what_came_and_what_went()
    {
        var actual = new List<string> { "a", "b" };
        var added = new List<string>();
        var removed = new List<string>();

        // From a, b to b, c: c is reported as added, a as removed, b is not reported, and the list
        // itself is changed to match.
        ServiceUtility.SortValues(actual, new[] { "b", "c" }, added.Add, removed.Add);

        Assert.Equal(new[] { "c" }, added);
        Assert.Equal(new[] { "a" }, removed);
        Assert.Equal(new[] { "b", "c" }, actual);
    }
}

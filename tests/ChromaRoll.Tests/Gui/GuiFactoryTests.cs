/*
 * Checks how the GUI factory turns a controller type into a spawned object: it takes the short
 * type name and spawns the template of that name from the GUI pool. Templates must be added to
 * that pool before the factory is asked for them. A missing template is logged as an error and
 * gives null, while a null type throws.
 */
using ChromaRoll.Engine.Templates;
using ChromaRoll.Gui;
using ChromaRoll.Tests.Ecs;
using ChromaRoll.Tests.Gui.Screens;

namespace ChromaRoll.Tests.Gui;

public sealed class GuiFactoryTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void ControllerInANamespace_IsSpawnedFromTheTemplateNamedAfterItsShortName()
    {
        var pool = _scope.Runtime.Pools[GuiFactory.c_PoolName];
        pool.AddTemplate(new Template("LobbyScreen", root => root.AddComponent<LobbyScreen>()));
        var factory = new GuiFactory();

        var byType = factory.CreateGuiObject<LobbyScreen>();
        var byRuntimeType = factory.CreateGuiObject(typeof(LobbyScreen));

        Assert.NotNull(byType?.GetComponent<LobbyScreen>());
        Assert.NotNull(byRuntimeType?.GetComponent<LobbyScreen>());
        // Both overloads reach the same template, yet each call spawns its own copy.
        Assert.NotSame(byType, byRuntimeType);
        Assert.True(pool.IsSpawned(byType!));
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void UnknownController_LogsItsFullNameAndGivesNothing()
    {
        var factory = new GuiFactory();

        Assert.Null(factory.CreateGuiObject<MissingScreen>());
        Assert.Null(factory.CreateModalObject());

        // A controller is reported by its full name although the lookup uses the short one; the
        // modal has only its template name to report.
        Assert.Equal(["No such gui in GuiPool: ChromaRoll.Tests.Gui.Screens.MissingScreen", "No such gui in GuiPool: Modal"], _scope.Errors);
        Assert.Throws<ArgumentNullException>(() => factory.CreateGuiObject(null!));
    }

    [Fact]
    public void ModalBackdrop_IsTheModalTemplate()
    {
        _scope.Runtime.Pools[GuiFactory.c_PoolName].AddTemplate(new Template(GuiFactory.c_ModalTemplateName, _ => { }));

        var modal = new GuiFactory().CreateModalObject();

        Assert.Equal("Modal", modal?.Name);
    }

    /// <summary>
    /// Only dots separate the name, so a nested type keeps its plus sign: "Outer.Inner+Nested"
    /// gives "Inner+Nested".
    /// </summary>
    [Theory]
    [InlineData("ChromaRoll.Gui.Screens.LobbyScreen", "LobbyScreen")]
    [InlineData("LobbyScreen", "LobbyScreen")]
    [InlineData("Outer.Inner+Nested", "Inner+Nested")]
    public void TemplateName_IsThePieceAfterTheLastDot(string fullName, string expected) =>
        Assert.Equal(expected, GuiFactory.TemplateNameOf(fullName));
}

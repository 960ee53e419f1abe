/*
 * Covers the life of a singleton component through EntitiesContainer and SystemsContainer: created
 * on first use or adopted from the scene, null once it has ended, and made anew for the next
 * engine runtime. Instance works against the running engine, so a scope is opened before it is
 * read, except in the last test, which checks the error given without one.
 */
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Tests.Ecs;

public sealed class SingletonTests
{
    [Fact]
    public void Instance_IsCreatedOnce_OnAPersistentObjectNamedAfterTheClass()
    {
        using var scope = new EngineScope();

        var container = EntitiesContainer.Instance!;

        Assert.Same(container, EntitiesContainer.Instance);
        Assert.Equal("EntitiesContainer", container.SceneObject.Name);
        Assert.Same(scope.Runtime.Scenes.PersistentScene, container.SceneObject.Scene);
    }

    [Fact]
    public void Instance_AdoptsAnActiveComponentAlreadyInTheScene()
    {
        using var scope = new EngineScope();
        var inactive = scope.Object("Inactive");
        inactive.SetActive(false);
        // The inactive candidate is created first, so a search that ignored the active state would
        // be likely to return it instead of the placed one.
        inactive.AddComponent<SystemsContainer>();
        var placed = scope.Object("Placed").AddComponent<SystemsContainer>();

        Assert.Same(placed, SystemsContainer.Instance);
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("destroy")]
    public void Instance_AfterQuitOrDestruction_IsNullWithAWarning(string ending)
    {
        using var scope = new EngineScope();
        var container = EntitiesContainer.Instance!;
        if (ending == "quit")
        {
            scope.Runtime.Quit();
        }
        else
        {
            SceneObject.Destroy(container.SceneObject);
            // Destroy is followed by a step so that the destruction has been carried out before
            // Instance is read.
            scope.Step();
        }

        // Reading twice shows that a dead singleton is not quietly recreated on a later read, and
        // that the warning comes with each read, hence the count of 2.
        Assert.Null(EntitiesContainer.Instance);
        Assert.Null(EntitiesContainer.Instance);
        Assert.Equal(2, scope.Warnings.Count(w => w == "[Singleton] Instance 'EntitiesContainer' already destroyed. Returning null."));
    }

    [Fact]
    public void EachEngineRuntime_GetsItsOwnInstance_EvenAfterTheLastOneShutDown()
    {
        EntitiesContainer first;
        using (var scope = new EngineScope())
        {
            first = EntitiesContainer.Instance!;
            scope.Runtime.Quit();
            // The ended state belongs to this runtime alone. If it outlived the scope, the second
            // block would get null and a warning instead of a live container.
            Assert.Null(EntitiesContainer.Instance);
        }

        using (var scope = new EngineScope())
        {
            var second = EntitiesContainer.Instance!;

            Assert.NotSame(first, second);
            Assert.True(second.IsAlive);
            Assert.Same(scope.Runtime, second.SceneObject.Runtime);
            Assert.Empty(scope.Warnings);
        }
    }

    [Fact]
    public void Instance_WithoutARunningEngine_IsAClearError()
    {
        var error = Assert.Throws<InvalidOperationException>(() => EntitiesContainer.Instance);
        Assert.Equal("No engine runtime is running.", error.Message);
    }
}

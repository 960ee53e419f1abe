/*
 * Checks the container directly, without stepping the loop: which membership calls it announces
 * and how it treats null arguments. Scripts of calls are replayed against one entity while three
 * subscriptions log what is announced.
 */
using ChromaRoll.Ecs;
using R3;

namespace ChromaRoll.Tests.Ecs;

public sealed class EntitiesContainerTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Calls that change nothing stay silent. In the fifth row the second unregister and the update
    /// after it find no member, so four calls give two announcements.
    /// </summary>
    [Theory]
    [InlineData("register,register", "registered")]
    [InlineData("unregister", "")]
    [InlineData("update", "")]
    [InlineData("register,update,update", "registered,updated,updated")]
    [InlineData("register,unregister,unregister,update", "registered,unregistered")]
    [InlineData("register,unregister,register", "registered,unregistered,registered")]
    public void Announcements_FollowMembership(string calls, string expected)
    {
        var container = EntitiesContainer.Instance!;
        var entity = _scope.Object("Probe").AddComponent<ChromaRoll.Ecs.Entity>();
        // Adding the Entity component has already registered it, so it is taken out first. This
        // happens before the subscriptions, which keeps it out of the log.
        container.UnregisterEntity(entity);
        var seen = new List<string>();
        using var a = container.EntityRegistered.Subscribe(_ => seen.Add("registered"));
        using var b = container.EntityRegistrationUpdated.Subscribe(_ => seen.Add("updated"));
        using var c = container.EntityUnregistered.Subscribe(_ => seen.Add("unregistered"));

        foreach (var call in calls.Split(','))
        {
            switch (call)
            {
                case "register":
                    container.RegisterEntity(entity);
                    break;
                case "unregister":
                    container.UnregisterEntity(entity);
                    break;
                default:
                    container.UpdateEntityRegistration(entity);
                    break;
            }
        }

        // Splitting an empty string gives one empty entry, so an expected silence needs its own
        // empty list.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(','), seen);
    }

    [Fact]
    public void NullEntity_IsAnArgumentError()
    {
        var container = EntitiesContainer.Instance!;
        // The parameter name is compared too, so renaming the argument breaks this test.
        Assert.Equal("entity", Assert.Throws<ArgumentNullException>(() => container.RegisterEntity(null!)).ParamName);
        Assert.Equal("entity", Assert.Throws<ArgumentNullException>(() => container.UnregisterEntity(null!)).ParamName);
        Assert.Equal("componentType", Assert.Throws<ArgumentNullException>(() => container.GetAllEntitiesWithComponent(null!)).ParamName);
    }
}

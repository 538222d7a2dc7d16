using System.Reflection;
using System.Reflection.Emit;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources;

/// <summary>Asked for by no other test, so only the test below can make the registry look for it.</summary>
[BinaryRecord]
public sealed class AskedForOnce
{
}

// The test assembly's marked records are registered through their assembly, so each is found when first asked for.
public class BinaryTypeRegistryTests
{
    public BinaryTypeRegistryTests() => Bin.Ensure();

    [Theory]
    [InlineData("Quillon.Player.Tests.Resources.GraphNode", true)]
    [InlineData("Quillon.Player.Tests.Resources.Placeholder", false)] // in the assembly, not marked
    [InlineData("Quillon.Player.Tests.Resources.Shape", true)]
    [InlineData("Quillon.Player.Tests.Resources.NoSuchRecord", false)]
    [InlineData("Quillon.Player.Tests.Resources.Circle[]", false)]
    [InlineData("Quillon.Player.Tests.Resources.Circle, Quillon.Player.Tests", false)]
    [InlineData("System.Collections.Generic.List`1[[Quillon.Player.Tests.Resources.Circle, Quillon.Player.Tests]]", false)]
    [InlineData("quillon.player.tests.resources.circle", false)]
    [InlineData("", false)]
    public void A_stored_name_finds_only_a_marked_record_of_exactly_that_name(string name, bool found)
    {
        Assert.Equal(found, BinaryTypeRegistry.TryGetType(name, out var type));
        if (found)
            Assert.Equal(name, type.FullName);
    }

    [Fact]
    public void A_writer_asks_by_type_and_a_same_named_type_of_another_assembly_is_refused()
    {
        Assert.True(BinaryTypeRegistry.IsRegistered(typeof(Square)));
        Assert.False(BinaryTypeRegistry.IsRegistered(typeof(Placeholder)));
        Assert.False(BinaryTypeRegistry.IsRegistered(typeof(Shape).Assembly.GetType("Quillon.Player.Tests.Resources.Mood")!));

        // a record of another assembly under the name of one that has not been asked for yet
        var module = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Quillon.Player.Tests.SameName"), AssemblyBuilderAccess.Run).DefineDynamicModule("m");
        var twin = module.DefineType(typeof(AskedForOnce).FullName!, TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class);
        twin.DefineDefaultConstructor(MethodAttributes.Public);
        var e = Assert.Throws<ArgumentException>(() => BinaryTypeRegistry.Register(twin.CreateType()));
        Assert.Contains("already registered from Quillon.Player.Tests", e.Message);
        Assert.True(BinaryTypeRegistry.TryGetType(typeof(AskedForOnce).FullName!, out var kept));
        Assert.Equal(typeof(AskedForOnce), kept);
    }
}

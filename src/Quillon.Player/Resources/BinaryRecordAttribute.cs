namespace Quillon.Player.Resources;

/// <summary>Marks a type as a stored record; <see cref="BinaryTypeRegistry.RegisterAssembly(System.Reflection.Assembly)"/> picks it up.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class BinaryRecordAttribute : Attribute
{
}

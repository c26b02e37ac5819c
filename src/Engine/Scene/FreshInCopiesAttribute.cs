namespace Sipario.Engine.Scene;

/// <summary>
/// Marks a field of a component that a template copy gets as a new instance made with its parameterless
/// constructor instead of a copy: listeners added by code belong to the one object they were added to.
/// Use <c>[field: FreshInCopies]</c> on an auto-property.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class FreshInCopiesAttribute : Attribute
{
}

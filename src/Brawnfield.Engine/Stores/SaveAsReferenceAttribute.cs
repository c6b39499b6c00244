namespace Brawnfield.Engine;

/// <summary>
/// Marks a type whose instances the save store writes as a registered id (<c>{"$ref":"id"}</c>) instead of
/// their contents, like scene objects, pictures and materials.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SaveAsReferenceAttribute : Attribute
{
}

namespace Umbrix.Engine;

/// <summary>
/// Marks a private field as data: scene files bind it and copies made with Instantiate carry it.
/// Public fields are data already; <see cref="NonSerializedAttribute"/> opts a public field out.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute { }

/// <summary>Shown in tools as a heading; kept so designer-facing fields read as they do in the level data.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string header = header;
}

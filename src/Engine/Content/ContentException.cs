namespace Sipario.Engine.Content;

/// <summary>A problem with one content value; the loader logs it with the file and object and goes on.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message)
        : base(message)
    {
    }
}

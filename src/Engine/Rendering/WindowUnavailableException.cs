namespace Cobble.Rendering;

/// <summary>The window could not be opened (no display, no OpenGL): a start-up failure, not a crash.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message)
    {
    }

    public WindowUnavailableException()
    {
    }

    public WindowUnavailableException(string message, Exception inner) : base(message, inner)
    {
    }
}

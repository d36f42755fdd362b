namespace Redline.Platform.Services;

/// <summary>Opens a web address in the system's browser.</summary>
public interface IWebOpener
{
    /// <summary>Open an address; false when it was refused or could not be opened.</summary>
    bool Open(string address);
}

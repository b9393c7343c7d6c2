namespace Nightlens.Engine.Platform;

public interface IWebClient
{
    /// <summary>Starts a GET and returns at once; never throws, a bad URL gives a request that is already done.</summary>
    WebRequest Get(string url);
}

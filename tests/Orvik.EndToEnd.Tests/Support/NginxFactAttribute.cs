namespace Orvik.EndToEnd.Tests.Support;

/// <summary>A test that serves content with nginx; skipped, saying why, where nginx is not installed.</summary>
public sealed class NginxFactAttribute : Orvik.TestSupport.SkipShownFactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.FindProgram() is null)
            Skip = "nginx is not installed (apt-get install nginx-light); the static-server content test cannot run.";
    }
}

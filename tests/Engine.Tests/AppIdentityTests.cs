/*
 * Checks that the identity given to a host decides the application's name, its data folder and its
 * content root. Each test sets environment variables or static state, opens a headless host with
 * the Tool identity and reads the outcome back through Application and Resources. That state
 * belongs to the whole process and outlives the host, so Dispose has to put it back after each
 * test.
 */
using Engine;

namespace Engine.Tests;

public sealed class AppIdentityTests : IDisposable
{
    static readonly AppIdentity Tool = new("Tool", "org.example.tool", "tool-data", "TOOL_TEST_DATA_DIR", "TOOL_TEST_CONTENT_DIR");

    /// <summary>
    /// Only the path is made here; some tests never create the folder, which is why Dispose looks
    /// before deleting.
    /// </summary>
    readonly string temp = Path.Combine(Path.GetTempPath(), "identity-" + Guid.NewGuid().ToString("N"));
    readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable(Tool.DataDirVariable, null);
        Environment.SetEnvironmentVariable(Tool.ContentDirVariable, null);
        Resources.ContentRoot = null;
        // Closing a host leaves its identity in place, so without this the Tool names would leak
        // into later tests.
        Application.Adopt(AppIdentity.Neutral);
        if (Directory.Exists(temp))
            Directory.Delete(temp, true);
    }

    [Fact]
    public void The_application_is_named_by_its_host_and_keeps_the_name_between_hosts()
    {
        using (EngineHost.CreateHeadless(new HostOptions { Identity = Tool }))
        {
            Assert.Equal("Tool", Application.productName);
            Assert.Equal("org.example.tool", Application.identifier);
        }

        // The identity is still Tool after its host is disposed; only opening a host without one
        // brings Neutral back.
        Assert.Same(Tool, Application.Identity);
        using (EngineHost.CreateHeadless())
            Assert.Same(AppIdentity.Neutral, Application.Identity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_data_folder_is_the_identitys_variable_else_its_folder_under_the_data_home(bool viaVariable)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(temp, "home"));
        if (viaVariable)
            Environment.SetEnvironmentVariable(Tool.DataDirVariable, Path.Combine(temp, "custom"));
        var expected = viaVariable ? Path.Combine(temp, "custom") : Path.Combine(temp, "home", "tool-data");

        using (EngineHost.CreateHeadless(new HostOptions { Identity = Tool }))
            Assert.Equal(expected, Application.persistentDataPath);

        Assert.Equal(expected, Application.persistentDataPath);
        Assert.True(Directory.Exists(expected));
    }

    [Fact]
    public void The_content_root_follows_the_identitys_variable_unless_pinned()
    {
        Resources.ContentRoot = null;
        var content = Directory.CreateDirectory(Path.Combine(temp, "content")).FullName;
        Environment.SetEnvironmentVariable(Tool.ContentDirVariable, content);
        // No Tool host is open yet, so its variable is not consulted. Reading the root does not
        // pin it either, or the host below would miss the variable.
        var found = Resources.ContentRoot;
        Assert.NotEqual(content, found);

        using (EngineHost.CreateHeadless(new HostOptions { Identity = Tool }))
        {
            Assert.Equal(content, Resources.ContentRoot);
            // Assigning a root pins it, and the pin wins over the variable that is still set.
            Resources.ContentRoot = found;
            Assert.Equal(found, Resources.ContentRoot);
        }
    }
}

using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace Vexlo.Server.Tests.Support;

/// <summary>
/// Debian's Chromium, headless, driven through its ChromeDriver: the operator console as an operator's browser shows
/// it. One browser serves a whole test class (<see cref="BrowserFixture"/>); <see cref="Reset"/> gives each test an
/// empty cookie jar, log and download folder. Everything it writes (profile, downloads) lives in its own temporary
/// folder, removed when it is disposed.
/// </summary>
public sealed class Browser : IDisposable
{
    public const string ChromiumPath = "/usr/bin/chromium";
    public const string DriverPath = "/usr/bin/chromedriver";

    /// <summary>Set (to 1) in CI, where a missing browser is a failure rather than a skip.</summary>
    public const string RequireVariable = "VEXLO_REQUIRE_BROWSER";

    /// <summary>A folder for <see cref="Shot"/> to write the console's pictures into, e.g. docs/screenshots.</summary>
    public const string ShotsVariable = "VEXLO_CONSOLE_SHOTS";

    /// <summary>How long a page, an element or a download may take on a loaded machine.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public const int Width = 1280, Height = 900;

    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("vexlo-browser-");
    readonly ChromeDriverService _service;

    public ChromeDriver Driver { get; }
    public string Downloads { get; }

    /// <summary>Null when Chromium and its driver are installed, else why the browser tests cannot run.</summary>
    public static string? Unavailable()
        => File.Exists(ChromiumPath) && File.Exists(DriverPath) ? null
            : $"Chromium is not installed ({ChromiumPath} and {DriverPath}: apt-get install chromium chromium-driver)";

    /// <summary>Skips the calling test without a browser; fails it instead where <see cref="RequireVariable"/> is set.</summary>
    public static void SkipUnlessAvailable()
    {
        if (Unavailable() is not { } why) return;
        if (Environment.GetEnvironmentVariable(RequireVariable) is { Length: > 0 } and not "0")
            Assert.Fail($"{why}; {RequireVariable} is set, so the browser tests must run here");
        Skip.If(true, why);
    }

    public Browser()
    {
        Downloads = Directory.CreateDirectory(Path.Combine(_folder.FullName, "downloads")).FullName;
        _service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(DriverPath)!, Path.GetFileName(DriverPath));
        _service.SuppressInitialDiagnosticInformation = true;
        _service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = ChromiumPath };
        options.AddArguments(
            "--headless=new",
            $"--window-size={Width},{Height}",
            $"--user-data-dir={Path.Combine(_folder.FullName, "profile")}",
            "--disable-dev-shm-usage",
            // only the console on loopback is visited: none of the browser's own calls home
            "--disable-background-networking", "--disable-component-update", "--disable-sync",
            "--disable-default-apps", "--no-first-run", "--no-default-browser-check");
        // Chromium's sandbox cannot start as root (CI and the developers' machines run as root)
        if (Environment.IsPrivilegedProcess)
            options.AddArgument("--no-sandbox");
        options.AddUserProfilePreference("download.default_directory", Downloads);
        options.AddUserProfilePreference("download.prompt_for_download", false);
        options.AddUserProfilePreference("download.directory_upgrade", true);
        options.SetLoggingPreference(LogType.Browser, OpenQA.Selenium.LogLevel.All);
        try
        {
            Driver = new ChromeDriver(_service, options, Patience * 2);
        }
        catch
        {
            _service.Dispose();
            _folder.Delete(recursive: true);
            throw;
        }
        Driver.Manage().Timeouts().PageLoad = Patience * 2;
        // --window-size counts the headless browser's own bars too: grow the window until the page gets the size
        var inner = (IReadOnlyCollection<object>)Driver.ExecuteScript("return [window.innerWidth, window.innerHeight];")!;
        var window = Driver.Manage().Window;
        window.Size = new System.Drawing.Size(2 * Width - Number(inner.First()), 2 * Height - Number(inner.Last()));
    }

    static int Number(object value) => Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A fresh start for the next test: no cookies of any site, an empty log and download folder.</summary>
    public void Reset()
    {
        Driver.Navigate().GoToUrl("about:blank");
        Driver.ExecuteCdpCommand("Network.clearBrowserCookies", []);
        Driver.Manage().Logs.GetLog(LogType.Browser); // reading the log empties it
        foreach (var file in Directory.EnumerateFiles(Downloads))
            File.Delete(file);
    }

    public void Go(string url) => Driver.Navigate().GoToUrl(url);

    /// <summary>The path of the page shown, without its query.</summary>
    public string PagePath => new Uri(Driver.Url).AbsolutePath;

    /// <summary>Waits until the condition gives a value, through pages being replaced under it; fails with what was awaited.</summary>
    public T Until<T>(Func<IWebDriver, T?> condition, string what) where T : class
    {
        var wait = new WebDriverWait(Driver, Patience) { Message = "still waiting for " + what };
        // Chromium reports an element of a page just replaced as "does not belong to the document", an unknown error
        wait.IgnoreExceptionTypes(typeof(NoSuchElementException), typeof(StaleElementReferenceException), typeof(UnknownErrorException));
        return wait.Until(condition) ?? throw new WebDriverTimeoutException(what);
    }

    /// <summary>The element, once it is shown.</summary>
    public IWebElement Shown(By by)
        => Until(d => d.FindElement(by) is { Displayed: true } e ? e : null, $"{by} to be shown on {Driver.Url}");

    /// <summary>Waits for the text of the first element found to satisfy the check; returns it.</summary>
    public string TextOf(By by, Func<string, bool> check, string what)
        => Until(d => d.FindElement(by).Text is var t && check(t) ? t : null, $"{what} (on {Driver.Url})");

    public void Type(By field, string text)
    {
        var input = Shown(field);
        input.Clear();
        input.SendKeys(text);
    }

    public void Click(By by) => Until(d => d.FindElement(by) is { Displayed: true, Enabled: true } e ? e : null,
        $"{by} to be clickable on {Driver.Url}").Click();

    /// <summary>Whether the browser holds a cookie of that name for the page shown.</summary>
    public bool HasCookie(string name) => Driver.Manage().Cookies.GetCookieNamed(name) is not null;

    /// <summary>
    /// The browser log's entries at SEVERE level since the last read: script errors, refused scripts and styles,
    /// failed loads.
    /// </summary>
    public IReadOnlyList<LogEntry> Severe()
        => [.. Driver.Manage().Logs.GetLog(LogType.Browser)
            .Where(e => e.Level == OpenQA.Selenium.LogLevel.Severe)];

    public void AssertNoSevere(string page)
    {
        var severe = Severe();
        Assert.True(severe.Count == 0, $"{page} wrote to the browser's console:\n" + string.Join("\n", severe.Select(e => e.Message)));
    }

    /// <summary>The finished download of that name (Chromium writes it as .crdownload until it is whole).</summary>
    public string Downloaded(string name)
    {
        var path = Path.Combine(Downloads, name);
        return Until(_ => File.Exists(path) && !Directory.EnumerateFiles(Downloads, "*.crdownload").Any() ? path : null,
            $"the download {name} in {Downloads} (there: {string.Join(", ", Directory.EnumerateFiles(Downloads).Select(Path.GetFileName))})");
    }

    /// <summary>
    /// With <see cref="ShotsVariable"/> set, a PNG of the whole page shown, as wide as the window and as tall as the
    /// page, in that folder; a relative folder is taken from the checkout's root. Does nothing otherwise.
    /// </summary>
    public void Shot(string fileName)
    {
        if (Environment.GetEnvironmentVariable(ShotsVariable) is not { Length: > 0 } folder) return;
        if (!Path.IsPathRooted(folder))
            folder = Path.Combine(Checkout(), folder);
        Directory.CreateDirectory(folder);
        int tall = Math.Min(Number(Driver.ExecuteScript("return document.documentElement.scrollHeight;")!), 6000);
        var shot = (Dictionary<string, object>)Driver.ExecuteCdpCommand("Page.captureScreenshot", new()
        {
            ["format"] = "png",
            ["captureBeyondViewport"] = true,
            ["clip"] = new Dictionary<string, object> { ["x"] = 0, ["y"] = 0, ["width"] = Width, ["height"] = Math.Max(tall, Height), ["scale"] = 1 },
        })!;
        File.WriteAllBytes(Path.Combine(folder, fileName), Convert.FromBase64String((string)shot["data"]));
    }

    static string Checkout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vexlo.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the checkout holding Vexlo.slnx was not found");
    }

    public void Dispose()
    {
        try
        {
            Driver.Quit();
        }
        finally
        {
            Driver.Dispose();
            _service.Dispose();
            try
            {
                _folder.Delete(recursive: true);
            }
            catch (IOException)
            {
                // a browser process still letting go of its profile; the temporary folder is the system's to clean
            }
        }
    }
}

/// <summary>One browser for a test class, started by the first test that asks for it (so that a skip starts none).</summary>
public sealed class BrowserFixture : IDisposable
{
    Browser? _browser;

    /// <summary>The class's browser, reset for the calling test; skips the test where there is no Chromium.</summary>
    public Browser Open()
    {
        Browser.SkipUnlessAvailable();
        _browser ??= new Browser();
        _browser.Reset();
        return _browser;
    }

    public void Dispose() => _browser?.Dispose();
}

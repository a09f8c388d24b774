/*
 * Signs an operator in with a key and issues the authentication cookie. A GET only keeps the
 * return address, while a POST puts the key to SignInGate and then either signs in and redirects
 * there, or shows the page again with a message and status 401. Each POST outcome is written to
 * the game's audit log.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Vexlo.Server.Operator.Web.Pages;

public sealed class SignInModel(SignInGate gate, GameSide game) : PageModel
{
    public string? Message { get; private set; }
    public string Back { get; private set; } = "/";

    public void OnGet(string? back) => Back = LocalOnly(back);

    public async Task<IActionResult> OnPostAsync(string? key, string? back)
    {
        // Set before the key is checked, because the accepted case redirects to it and a refused
        // one shows the page again with it still set.
        Back = LocalOnly(back);
        switch (gate.Check(key))
        {
            case SignInGate.Outcome.Accepted:
                var who = new ClaimsPrincipal(new ClaimsIdentity([new Claim(ClaimTypes.Name, "operator")],
                    CookieAuthenticationDefaults.AuthenticationScheme));
                await HttpContext.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, who);
                game.Audit.LogInformation("Operator sign-in: {Outcome} (source {Source})", "accepted", GameSide.Source);
                return LocalRedirect(Back);
            case SignInGate.Outcome.TooMany:
                game.Audit.LogWarning("Operator sign-in: {Outcome} (source {Source})", "refused, too many wrong keys", GameSide.Source);
                Message = "Too many wrong keys in the last minute. Wait a minute, then try again.";
                break;
            default:
                game.Audit.LogWarning("Operator sign-in: {Outcome} (source {Source})", "refused, wrong key", GameSide.Source);
                Message = "Sign-in refused: that is not this server's operator key.";
                break;
        }
        // Reached only by the refused cases, since the accepted one has already returned its
        // redirect.
        Response.StatusCode = StatusCodes.Status401Unauthorized;
        return Page();
    }

    /// <summary>Where to go after the sign-in: a page of this console only.</summary>
    string LocalOnly(string? back) => !string.IsNullOrEmpty(back) && Url.IsLocalUrl(back) ? back : "/";
}

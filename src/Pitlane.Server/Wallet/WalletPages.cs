/*
 * Builds the wallet's HTML as plain strings, without touching storage or the request. Each page
 * method writes its own body and hands it to Page, which adds the title, style and outer markup.
 * The forms post to the routes in WalletRoutes, so field names, button values and action paths
 * here must match what those handlers read.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Pitlane.Server.Balances;

namespace Pitlane.Server.Wallet;

/// <summary>The stand-in's HTML pages. Every value shown is HTML-encoded.</summary>
public static class WalletPages
{
    /// <summary>
    /// Null becomes an empty string. Quotes are encoded too, so the result fits both element text
    /// and the double-quoted attributes used below.
    /// </summary>
    private static string E(string? s) => HtmlEncoder.Default.Encode(s ?? "");

    /// <summary>
    /// Encodes the title itself but inserts the body as it stands, because the body is already
    /// markup. Callers must therefore pass text through E before it goes into the body.
    /// </summary>
    private static string Page(string title, string body) =>
        $"<!doctype html><html><head><meta charset=\"utf-8\"><title>{E(title)}</title>" +
        "<style>body{font-family:sans-serif;max-width:32em;margin:3em auto}input,button{font-size:1em;padding:.4em}table{border-collapse:collapse}td,th{padding:.2em .6em;border-bottom:1px solid #ccc}</style>" +
        $"</head><body><h1>{E(title)}</h1>{body}</body></html>";

    /// <summary>
    /// The hidden fields carry the log-in's context back to the POST handler. A null state gets no
    /// field at all, so the handler reads null again rather than an empty string. The password is
    /// not marked required because it may be left blank, and formnovalidate lets Cancel post
    /// without an e-mail.
    /// </summary>
    public static string Login(string apiKey, string redirectUrl, string? state, string formNonce, string? error) => Page("Lightning wallet – log in",
        (error is null ? "" : $"<p style=\"color:#b00\">{E(error)}</p>") +
        "<form method=\"post\" action=\"/wallet/login\">" +
        $"<input type=\"hidden\" name=\"apiKey\" value=\"{E(apiKey)}\"><input type=\"hidden\" name=\"redirectUrl\" value=\"{E(redirectUrl)}\">" +
        (state is null ? "" : $"<input type=\"hidden\" name=\"state\" value=\"{E(state)}\">") +
        $"<input type=\"hidden\" name=\"form\" value=\"{E(formNonce)}\">" +
        "<p><label>E-mail <input type=\"email\" name=\"email\" required maxlength=\"254\" autofocus></label></p>" +
        "<p><label>Password <input type=\"password\" name=\"password\" minlength=\"8\" maxlength=\"128\"></label> (protects your wallet page; a new account is created with it, and an account with one needs it)</p>" +
        "<p><button type=\"submit\" name=\"action\" value=\"login\">Log in or create account</button> " +
        "<button type=\"submit\" name=\"action\" value=\"cancel\" formnovalidate>Cancel</button></p></form>");

    public static string Error(string message) => Page("Lightning wallet", $"<p style=\"color:#b00\">{E(message)}</p>");

    public static string OwnerSignIn(string? error) => Page("Lightning wallet – my account",
        (error is null ? "" : $"<p style=\"color:#b00\">{E(error)}</p>") +
        "<form method=\"post\" action=\"/wallet/account\"><p><label>E-mail <input type=\"email\" name=\"email\" required maxlength=\"254\"></label></p>" +
        "<p><label>Password <input type=\"password\" name=\"password\" required maxlength=\"128\"></label></p>" +
        "<p><button type=\"submit\">Sign in and show balance</button></p></form>");

    public static string Statement(WalletStatement st)
    {
        var rows = new StringBuilder();
        foreach (var p in st.Payouts)
        {
            // Kerit amounts are kept in hundredths, so 1234 units show as "12.34 Kerit"; sats are
            // whole numbers. The invariant culture keeps the decimal point whatever the server's
            // locale.
            var amount = p.Symbol == Symbols.Kerit ? string.Create(CultureInfo.InvariantCulture, $"{Kerit.FromUnits(p.Amount):0.00} Kerit") : $"{p.Amount} sats";
            var at = DateTimeOffset.FromUnixTimeMilliseconds(p.CreatedAtMs).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);
            rows.Append($"<tr><td>{E(at)}</td><td>{E(amount)}</td><td>{E(p.Memo)}</td></tr>");
        }
        return Page("Lightning wallet – my account",
            string.Create(CultureInfo.InvariantCulture, $"<p>{E(st.Account.Email)}</p><p><b>Balance:</b> {st.Sats} sats, {Kerit.FromUnits(st.KeritUnits):0.00} Kerit</p>") +
            "<h2>Received payouts</h2>" +
            (st.Payouts.Count == 0 ? "<p>None yet.</p>" : $"<table><tr><th>When</th><th>Amount</th><th>From</th></tr>{rows}</table>"));
    }
}

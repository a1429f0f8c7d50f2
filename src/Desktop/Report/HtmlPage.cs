using System.Text;

namespace Desktop.Report;

/// <summary>The head both balance pages share (the report and the sweep): one look, one place to change it.</summary>
internal static class HtmlPage
{
    /// <summary>Writes the doctype, the head with the shared style and <paramref name="style"/>, and the page's heading.</summary>
    public static void Start(StringBuilder b, string title, string heading, string style)
    {
        b.Append("""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <title>
            """).Append(title).Append("""
            </title>
            <style>
            body { font-family: "Quicksand", "Segoe UI", sans-serif; margin: 2em auto; padding: 0 1em; max-width: 1000px; color: #222; background: #fafbfd; }
            h1 { margin-bottom: 0.2em; }
            table { border-collapse: collapse; margin: 1em 0 2em; }
            td, th { padding: 0.3em 1em 0.3em 0; text-align: left; vertical-align: top; }
            th { color: #667; font-weight: normal; }
            figure { margin: 0 0 2.5em; }
            figcaption { color: #556; margin-top: 0.4em; }

            """).Append(style).Append("""

            </style>
            </head>
            <body>
            <h1>
            """).Append(heading).Append("</h1>\n\n");
    }
}

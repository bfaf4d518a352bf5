/*
 * Holds a mail's text for one language, matched by exact LANGUAGE.
 */
namespace Velloran;

public class MailLocalizationData
{
    public string LANGUAGE = "";
    public string TITLE = "";
    public string MESSAGE = "";
    public string OPEN_URL = "";
}

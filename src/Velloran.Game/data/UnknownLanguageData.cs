namespace Velloran;

/// <summary>A language the platform's list lacks, recognised from the device culture's English name.</summary>
public sealed class UnknownLanguageData
{
    public enum kLANGUAGE
    {
        Albanian, Amharic, Armenian, Assamese, Azerbaijani, Bangla, Bosnian, Croatian, Filipino, Galician, Hausa,
        Hawaiian, Hindi, Irish, Kalaallisut, Kazakh, Khmer, Kyrgyz, Macedonian, Malay, Mongolian, Nepali, Oromo,
        Pashto, Persian, Romansh, Serbian, Sinhala, Somali, Tibetan, Tigrinya, Turkmen, Urdu, Uzbek, Welsh, Yoruba,
    }

    public kLANGUAGE m_Language;
}

"""Settings assets shipped with the application (written to content/shipped/<resource name>.json)."""

# Platform language enumeration, numbered in the order of its member list.
ENGLISH, KOREAN = 10, 23

BUNDLES = ["Atlas", "BG", "Character", "Scripts", "Lobby", "LobbyCharacter", "Mission", "BGM",
           "TitleCharacter", "SFX", "Illust"]
BUNDLE_FOLDERS = {
    "Atlas": "Atlas", "BG": "Textures/BG", "Character": "Textures/Character", "Scripts": "Scripts",
    "Lobby": "Textures/Lobby", "LobbyCharacter": "Textures/LobbyCharacter", "Mission": "Textures/Mission",
    "BGM": "Sounds/BGM", "TitleCharacter": "Textures/TitleCharacter", "SFX": "Sounds/SFX",
    "Illust": "Textures/Illust",
}

# A stand-in key of the advertisement layer's documented shape (86 characters of letters,
# digits, "_" and "-"); it names no vendor account and grants nothing.
_AD_KEY = ("lantern-house-local-ads-" + "0123456789abcdefghijklmnopqrstuvwxyz_ABCDEFGHIJKLMNOPQRSTUVWXYZ")[:86]
assert len(_AD_KEY) == 86

ASSETS = {
    "LocalizationSettings": {
        "m_List": [
            {"m_Language": ENGLISH, "m_IsDefault": True},
            {"m_Language": KOREAN, "m_IsDefault": False},
        ],
        "m_UnknownLanguageList": [],
    },
    "AssetBundleSetting": {
        "m_BundleType": 1,
        "m_SheetType": 0,
        "m_BundleResourcePath": "Assets/Editor Default Resources/BundleResources/",
        "m_OutPutPath": "Assets/AssetBundles/",
        "m_ListOfSettingData": [
            {"IS_ENABLE": True, "TARGET": BUNDLE_FOLDERS[b], "NAME_TYPE": 0} for b in BUNDLES
        ],
        "m_BucketName": "",
        "m_UploadVersion": 1,
    },
    "AdSetting": {
        "m_SdkKey": _AD_KEY,
        "m_AOSBannerPlacement": "lantern_banner",
        "m_AOSInterstitialPlacement": "lantern_interstitial",
        "m_AOSRewardedVideoPlacement": "lantern_rewarded",
        "m_IOSBannerPlacement": "lantern_banner",
        "m_IOSInterstitialPlacement": "lantern_interstitial",
        "m_IOSRewardedVideoPlacement": "lantern_rewarded",
        "m_MediationAOSAppID": "lantern-house-aos",
        "m_MediationIOSAppID": "lantern-house-ios",
        "m_RewardedVideoRevenue": 0.0,
        "m_InterstitialRevenue": 0.0,
    },
    "OfferwallSetting": {
        "m_PlacementNameOfAndroid": "lantern_offerwall",
        "m_PlacementNameOfIOS": "lantern_offerwall",
    },
    "AttributionSetting": {
        "m_AppToken": "",
        "m_IsSandboxMode": True,
        # the quietest level of the attribution layer: nothing is logged
        "m_LogLevel": "Suppress",
        "m_RevenueToken": "",
    },
    "OptimizationSetting": {
        "m_ListOfOptimizationData": [
            {"DIR": "Textures/BG", "TYPE": 1},
            {"DIR": "Textures/Illust", "TYPE": 1},
            {"DIR": "Textures/Character", "TYPE": 3},
            {"DIR": "Textures/ScreenEffect", "TYPE": 2},
            {"DIR": "Textures/Lobby", "TYPE": 1},
            {"DIR": "Textures/LobbyCharacter", "TYPE": 2},
            {"DIR": "Textures/TitleCharacter", "TYPE": 2},
            {"DIR": "Textures/Mission", "TYPE": 1},
            {"DIR": "Atlas", "TYPE": 4},
            {"DIR": "Sounds/BGM", "TYPE": 5},
            {"DIR": "Sounds/SFX", "TYPE": 6},
        ],
    },
}

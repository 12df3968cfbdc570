using Tovarin.Sdk.Account;
using Tovarin.Sdk.Push;
using Tovarin.Sdk.Social;

namespace Tovarin.Sdk;

/// <summary>The files the service stand-ins keep in the data folder (the start removes what a killed write of one left).</summary>
public static class SdkDataFiles
{
    public static IReadOnlyList<string> Names { get; } = [AccountStore.FileName, PushId.FileName, SocialAccount.FileName];
}

namespace IdleAngel.Game.Social;

/// <summary>
/// The words the chat refuses, as one comma-separated text. Matched as plain, case-sensitive parts
/// of a message, so short words that hide inside everyday ones ("시발점", "보지 마", "성기사") are left
/// out and the longer forms listed instead.
/// </summary>
public static class ChatWords
{
    public const string BanString =
        "씨발,씨바,씨팔,씨빨,씨벌,시발놈,시발년,시발새끼,시팔,시펄,쌍년,쌍놈,썅,썅년,썅놈," +
        "개새끼,개새,개색기,개색끼,개세끼,개섀끼,개쉐이,개쉑,개같은,개같네,개같이,개소리,개놈,개자식,개지랄," +
        "병신,븅신,빙신,병싄,븅딱,미친놈,미친년,미친새끼,미친개,미친것,또라이,돌아이," +
        "지랄,좆,좇,좃같,존나,존니,졸라,조까,좆까,닥쳐라,엿먹어,엿이나," +
        "니미럴,니애미,니엄마,느금마,느금빠,느그엄마,애미뒤진,애비뒤진,애미없,염병,옘병," +
        "후레자식,호로새끼,호로자식,싸가지없,쓰레기같은,쓰레기새끼," +
        "한남충,김치녀,된장녀,일베충,창녀,창놈,섹스,야동,강간,변태새끼,찐따,틀딱,급식충,맘충,벌레새끼," +
        "뒈져,뒤져라,디져라,자살해,정신병자,장애인새끼,애자새끼,병자새끼," +
        "ㅅㅂ,ㅆㅂ,ㅂㅅ,ㅄ,ㅈㄹ,ㅈ같,ㅈㄴ,ㄱㅅㄲ,ㅁㅊ,ㅗ,ㅅㅍ,ㅆㅍ,ㅈㄲ," +
        "fuck,Fuck,FUCK,fuk,fck,shit,Shit,SHIT,bitch,Bitch,BITCH,asshole,Asshole,bastard,Bastard," +
        "cunt,Cunt,dickhead,pussy,Pussy,nigger,Nigger,nigga,faggot,retard,Retard,motherfu,wanker,slut,whore";

    private static string[]? _words;

    /// <summary>The list split at ",".</summary>
    public static string[] Words => _words ??= BanString.Split(',');
}

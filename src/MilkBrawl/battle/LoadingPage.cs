using MilkBrawl.Engine;

namespace MilkBrawl.Battle;

/// <summary>Shows one of the loading tips, drawn at random, while the battle loads.</summary>
public sealed class LoadingPage : Component, IOnFirstFrame
{
    public const int MAX_MSG = 6;

    public string[] loading_msg = new string[MAX_MSG];
    public Label loading_text = null!;

    public void OnFirstFrame()
    {
        loading_msg[0] = "망겜이니까 기대하지마세요";
        loading_msg[1] = "튜토리얼 따로 없으니까 훈련장가서 연습하세요";
        loading_msg[2] = "최적화가 안되서 사양구리면 렉걸려요";
        loading_msg[3] = "응~ 로딩중";
        loading_msg[4] = "랭크가 높아질수록 더 강한 적이 나와요";
        loading_msg[5] = "실제로 우유를 던지면 안되요";
        loading_text.text = loading_msg[Random.Range(0, MAX_MSG)];
    }
}

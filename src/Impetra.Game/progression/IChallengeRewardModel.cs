namespace Impetra.Game.Progression;

public partial interface IChallengeRewardModel;

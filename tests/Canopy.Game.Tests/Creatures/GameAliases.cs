// The test folder "Player" is also a namespace, which hides the game's class of that name.
global using GamePlayer = Canopy.Game.Player;
